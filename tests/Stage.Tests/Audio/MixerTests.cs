/*
 * Checks the numbers the mixer hands to the device: per-source volume, mute and pan, summing,
 * clipping, looping and playback position. Most tests use AudioRig, where nothing is mixed until
 * Pull asks for frames, so positions are exact. The last one uses the headless host, whose steps
 * drive the mixing.
 */
using Stage.Audio;
using Stage.Hosts;

namespace Stage.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Pan only lowers the opposite channel: 0.5 to the right leaves right at full level and scales
    /// left by 1 - 0.5, so 0.5 becomes 0.25. Volume above 1 counts as 1.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>, float, float> Levels => new()
    {
        { "as recorded", _ => { }, 0.5f, 0.5f },
        { "half volume", s => s.Volume = 0.5f, 0.25f, 0.25f },
        { "volume clamped", s => s.Volume = 3f, 0.5f, 0.5f },
        { "muted", s => s.Mute = true, 0f, 0f },
        { "hard left", s => s.Pan = -1f, 0.5f, 0f },
        { "half right", s => s.Pan = 0.5f, 0.25f, 0.5f },
        { "quiet and left", s => { s.Volume = 0.5f; s.Pan = -0.5f; }, 0.25f, 0.125f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Volume_mute_and_pan_scale_each_channel(string label, Action<AudioSource> setup, float left, float right)
    {
        var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.5f), setup).Play();

        var mix = rig.Pull(100);

        Assert.True(mix.Where((_, i) => i % 2 == 0).All(v => v == left), $"{label}: left {mix[0]}");
        Assert.True(mix.Where((_, i) => i % 2 == 1).All(v => v == right), $"{label}: right {mix[1]}");
    }

    [Fact]
    public void Stereo_clips_keep_their_channels_and_pan_as_a_balance()
    {
        var rig = new AudioRig();
        var clip = Stage.Audio.AudioClip.Create("st", [0.4f, -0.2f, 0.4f, -0.2f], 2, 48000);
        var source = rig.Source(clip);
        source.Play();
        Assert.Equal((0.4f, -0.2f), AudioRig.Frame(rig.Pull(1), 0));

        source.Pan = 1f;
        source.Play();
        // Full right silences the left channel but doesn't move its 0.4 over to the right, which
        // keeps its own -0.2.
        Assert.Equal((0f, -0.2f), AudioRig.Frame(rig.Pull(1), 0));
    }

    [Fact]
    public void Sources_sum_and_the_master_volume_and_clipping_apply_to_the_sum()
    {
        var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.25f)).Play();
        rig.Source(AudioRig.Constant(0.125f), s => s.Pan = 1f).Play();
        // The second source is panned fully right, so it adds 0.125 to the right only: 0.25 +
        // 0.125 = 0.375.
        Assert.Equal((0.25f, 0.375f), AudioRig.Frame(rig.Pull(1), 0));

        rig.Mixer.Volume = 0.5f;
        Assert.Equal((0.125f, 0.1875f), AudioRig.Frame(rig.Pull(1), 0));

        rig.Mixer.Volume = 1f;
        rig.Source(AudioRig.Constant(0.9f)).Play();
        // 0.25 + 0.9 = 1.15 on the left is clipped to 1. Clipping each source before summing would
        // let the total exceed 1.
        Assert.Equal((1f, 1f), AudioRig.Frame(rig.Pull(1), 0));
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends_in_silence()
    {
        var rig = new AudioRig();
        var looping = rig.Source(AudioRig.Ramp(3), s => s.Loop = true);
        looping.Play();
        Assert.Equal(new[] { 0f, 0.001f, 0.002f, 0f, 0.001f, 0.002f, 0f }, Left(rig.Pull(7)));
        // Seven frames of a three-frame clip end two full rounds plus one, so the next frame to
        // play is 1.
        Assert.Equal(1, looping.TimeSamples);

        // Turning looping off mid-play lets the current round finish: frames 1 and 2, then
        // silence, with the position back at 0.
        looping.Loop = false;
        Assert.Equal(new[] { 0.001f, 0.002f, 0f, 0f }, Left(rig.Pull(4)));
        Assert.False(looping.IsPlaying);
        Assert.Equal(0, looping.TimeSamples);
    }

    [Fact]
    public void The_position_counts_only_frames_handed_to_the_device()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.1f, frames: 96000));
        source.Play();

        // Asked for but not yet mixed: playing, at the start.
        Assert.Equal((true, 0L), (source.IsPlaying, source.TimeSamples));
        rig.Pull(1234);
        Assert.Equal(1234, source.TimeSamples);
        Assert.Equal(1234 / 48000.0, source.Time);
        Assert.Equal(1234, rig.Mixer.FramesMixed);
    }

    [Fact]
    public void On_the_headless_host_the_position_follows_the_engine_clock()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.1f, frames: 3 * 48000);
        // Steps once before playing so the start time isn't zero, which checks the position
        // against elapsed time and not the absolute clock.
        host.Step();
        source.Play();
        var started = host.Engine.Time.UnscaledTime;

        for (var i = 0; i < 90; i++)
        {
            host.Step();
            // Compared after every step, so drift between the clock and the mixed frames shows at
            // once. Ninety steps make 1.5 s, well inside the 3 s clip.
            Assert.Equal((long)Math.Round((host.Engine.Time.UnscaledTime - started) * 48000), source.TimeSamples);
        }
        Assert.Equal(1.5, source.Time, 6);
    }

    private static float[] Left(float[] mix) => mix.Where((_, i) => i % 2 == 0).ToArray();
}
