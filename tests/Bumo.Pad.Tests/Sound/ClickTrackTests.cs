/*
 * Records the mixed output while the pad's metronome runs and checks on which frames its clicks
 * begin, and that a stop silences those already queued. The test clicks hold a single non-zero
 * sample, so a click marks one exact frame.
 */
using Bumo.Pad.Protocol;
using Bumo.Pad.Sound;
using Stage.Audio;

namespace Bumo.Pad.Tests.Sound;

public class ClickTrackTests
{
    [Fact]
    public void Clicks_land_on_the_exact_beat_grid_of_the_mix_with_the_accent_on_beat_one()
    {
        using var rig = new PadRig();
        var device = (NullAudioDevice)rig.Host.Engine.Audio.Device;
        rig.Pad.ClickSound = new ClickTrack([1f, 0f, 0f], [0.5f, 0f, 0f]) { Volume = 1f };
        device.Record = true;
        rig.Start(3, 1, 200);
        rig.Host.StepSeconds(6);
        var mix = device.Recorded.ToArray();
        // The mix interleaves two channels, so frame i has its first channel at index 2 * i.
        var clicks = Enumerable.Range(0, mix.Length / 2).Where(i => mix[2 * i] != 0).Select(i => (Frame: i, Level: mix[2 * i])).ToList();

        Assert.True(clicks.Count >= 19, $"{clicks.Count} clicks");
        var step = 60.0 / 200 * AudioMixer.SampleRate; // 14,400 frames a beat
        var first = clicks[0].Frame;
        for (var k = 0; k < clicks.Count; k++)
        {
            // Measured from the first click and not from the one before, so that a small error per
            // beat would add up and show.
            Assert.Equal(first + k * step, clicks[k].Frame, 0.5);
            Assert.Equal(k % 3 == 0 ? 1f : 0.5f, clicks[k].Level);
        }
    }

    [Fact]
    public void Stopping_drops_clicks_not_yet_heard()
    {
        using var rig = new PadRig();
        var device = (NullAudioDevice)rig.Host.Engine.Audio.Device;
        rig.Pad.ClickSound = new ClickTrack([1f], [1f]);
        rig.Start(4, 1, 60);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.MetronomeStop, 0);
        // Recording begins after the stop, so a non-zero sample can only come from a click that
        // outlived it.
        device.Record = true;
        rig.Host.StepSeconds(3);
        Assert.All(device.Recorded.ToArray(), s => Assert.Equal(0f, s));
    }
}
