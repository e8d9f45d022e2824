/*
 * Checks that a generator added to the mixer is rendered at exact frame positions across many
 * device buffers, and falls silent once removed.
 */
using Stage.Audio;
using Stage.Hosts;

namespace Stage.Tests.Audio;

public class GeneratorTests
{
    /// <summary>Writes one full-scale left sample at each listed frame of the mixer's count.</summary>
    private sealed class Impulses(params long[] frames) : IAudioGenerator
    {
        public void Render(Span<float> stereo, long firstFrame)
        {
            foreach (var f in frames)
            {
                // Converts a mix-wide frame to a position in this buffer. Frames outside it are
                // skipped, so each impulse lands in just one call.
                var at = f - firstFrame;
                if (at >= 0 && at < stereo.Length / 2) stereo[(int)(2 * at)] += 0.5f;
            }
        }
    }

    [Fact]
    public void A_generator_lands_on_exact_frames_of_the_mix_until_removed()
    {
        using var host = new HeadlessHost();
        var device = (NullAudioDevice)host.Engine.Audio.Device;
        device.Record = true;
        var g = new Impulses(100, 4_000, 9_999);
        host.Engine.Audio.AddGenerator(g);
        // 0.25 s is 12000 frames, enough to reach frame 9999.
        host.StepSeconds(0.25);
        var mix = device.Recorded.ToArray();
        var hits = Enumerable.Range(0, mix.Length / 2).Where(i => mix[2 * i] != 0).ToArray();
        Assert.Equal([100, 4_000, 9_999], hits);

        host.Engine.Audio.RemoveGenerator(g);
        // Setting Record again starts a fresh recording, without the earlier impulses.
        device.Record = true;
        host.StepSeconds(0.1);
        Assert.All(device.Recorded.ToArray(), s => Assert.Equal(0f, s));
    }
}
