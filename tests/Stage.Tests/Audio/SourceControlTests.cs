/*
 * Checks what play, pause, stop, seek and one-shots do to the samples an audio source puts out,
 * and when its voices come back to the mixer. The tests build an AudioRig, start a source and call
 * rig.Pull, which mixes that many audio frames of interleaved stereo and moves playing sounds on
 * by as many. Ramp clips hold n / 1000 at frame n, so a sample's value tells which frame it came
 * from. Engine frames are a separate clock: the tests run one before they expect a finished
 * sound's voice back, while Stop and disabling the object need none.
 */
using Stage.Audio;
using Stage.Templates;
using Stage.Tests.Assets;

namespace Stage.Tests.Audio;

public class SourceControlTests
{
    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(1000));
        source.Play();
        rig.Pull(10);

        source.Pause();
        // Paused is its own state: the source reports not playing, yet keeps its place, unlike
        // after Stop.
        Assert.Equal((false, true), (source.IsPlaying, source.IsPaused));
        Assert.All(rig.Pull(5), v => Assert.Equal(0f, v));
        // The five silent frames just pulled did not count: ten were mixed before the pause, so
        // the position is still 10.
        Assert.Equal(10, source.TimeSamples);

        source.UnPause();
        // Frame 10 of the ramp is 10 / 1000 = 0.010, so no frame was skipped or repeated across
        // the pause. The position then reads 11, the next frame to mix.
        Assert.Equal(0.010f, AudioRig.Frame(rig.Pull(1), 0).L);
        Assert.Equal((true, 11L), (source.IsPlaying, source.TimeSamples));
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_where_the_position_was_set()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(1000));
        source.Play();
        rig.Pull(10);
        source.Stop();
        Assert.Equal((false, 0L), (source.IsPlaying, source.TimeSamples));
        Assert.Equal(0f, AudioRig.Frame(rig.Pull(1), 0).L);

        // A position set while stopped is kept and used by the next Play, which here starts at 500
        // / 1000 = 0.5 instead of at the beginning.
        source.TimeSamples = 500;
        Assert.Equal(500, source.TimeSamples);
        source.Play();
        Assert.Equal(0.5f, AudioRig.Frame(rig.Pull(1), 0).L);

        // While playing, a set position is read back at once and mixed from there.
        source.Time = 0.002;
        // Time is in seconds and TimeSamples in frames: 0.002 s at 48,000 frames a second is frame
        // 96, whose ramp value is 0.096.
        Assert.Equal(96, source.TimeSamples);
        Assert.Equal(0.096f, AudioRig.Frame(rig.Pull(1), 0).L);
        source.TimeSamples = 99_999;
        // A position past the end is clamped to the last frame, 999 in a clip of 1000.
        Assert.Equal(999, source.TimeSamples);

        // Play while playing restarts.
        source.Play();
        // The restart goes to frame 0, value 0; going on from the position set above would have
        // given 0.999.
        Assert.Equal(0f, AudioRig.Frame(rig.Pull(1), 0).L);
    }

    [Fact]
    public void A_gain_change_while_playing_is_ramped_not_stepped()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(1f));
        source.Play();
        // One frame is mixed at full gain first, so the volume change meets a voice that is
        // already sounding.
        rig.Pull(1);

        source.Volume = 0f;
        // Ten frames more than the ramp lasts, so that the end of the ramp and the silence after
        // it are both in the buffer.
        var mix = rig.Pull(AudioMixer.RampFrames + 10);

        // Even indexes are the left channel of the interleaved buffer.
        var left = mix.Where((_, i) => i % 2 == 0).ToArray();
        // The first frame after the change is still close to full gain; a stepped change would
        // give 0 here.
        Assert.InRange(left[0], 0.9f, 1f);
        // Pairs each sample with the one after it: the gain may hold or fall, but not rise on its
        // way down.
        Assert.True(left.Zip(left.Skip(1)).All(p => p.Second <= p.First));
        Assert.All(left[AudioMixer.RampFrames..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void One_shots_layer_on_the_clip_without_moving_its_position_and_free_their_voices()
    {
        var rig = new AudioRig();
        // The source's volume applies to the clip and to its one-shots: the clip gives 0.25 * 0.5
        // = 0.125, the one-shot 0.5 * 0.5 (source) * 0.5 (scale) = 0.125.
        var source = rig.Source(AudioRig.Constant(0.25f), s => s.Volume = 0.5f);
        source.Play();
        source.PlayOneShot(AudioRig.Constant(0.5f, frames: 2), volumeScale: 0.5f);
        Assert.Equal(2, rig.Mixer.VoicesInUse);

        var mix = rig.Pull(3);
        // Frame 1 is the last of the two-frame one-shot, so both sounds add up; in frame 2 the
        // clip is alone.
        Assert.Equal(0.125f + 0.125f, AudioRig.Frame(mix, 1).L);
        Assert.Equal(0.125f, AudioRig.Frame(mix, 2).L);
        Assert.Equal(3, source.TimeSamples);

        // The one-shot ran out during the pull; after an engine frame only the clip still holds a
        // voice.
        rig.Engine.RunFrame(0);
        Assert.Equal(1, rig.Mixer.VoicesInUse);

        source.PlayOneShot(AudioRig.Constant(0.5f));
        // Stop ends the one-shots along with the clip, so both voices are free again.
        source.Stop();
        Assert.All(rig.Pull(2), v => Assert.Equal(0f, v));
        Assert.Equal(0, rig.Mixer.VoicesInUse);
    }

    [Fact]
    public void Disabling_the_object_stops_its_sound_and_frees_its_voice()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f), s => s.Loop = true);
        source.Play();
        rig.Pull(10);

        source.SceneObject.SetActive(false);

        // The voice is given back by SetActive itself, before any pull or engine frame.
        Assert.Equal(0, rig.Mixer.VoicesInUse);
        Assert.All(rig.Pull(5), v => Assert.Equal(0f, v));
        // Playing on an inactive object does not throw; it leaves a warning in the engine's log.
        source.Play();
        Assert.Contains(rig.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("disabled or inactive"));
    }

    [Fact]
    public void A_finished_clip_frees_its_voice_and_can_play_again()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(4));
        source.Play();
        // Six frames from a clip of four, so the end is passed within one pull.
        rig.Pull(6);
        rig.Engine.RunFrame(0);
        Assert.Equal((false, 0), (source.IsPlaying, rig.Mixer.VoicesInUse));

        source.Play();
        Assert.Equal(new[] { 0f, 0.001f }, rig.Pull(2).Where((_, i) => i % 2 == 0));
    }

    [Fact]
    public void When_every_voice_is_busy_new_sounds_are_dropped_with_one_warning()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.001f));
        // Five requests more than there are voices. The extra ones take no voice from a sound
        // already playing, and the five drops share one warning.
        for (var i = 0; i < rig.Mixer.MaxVoices + 5; i++) source.PlayOneShot(source.Clip);

        Assert.Equal(rig.Mixer.MaxVoices, rig.Mixer.VoicesInUse);
        Assert.Single(rig.Engine.Log.Entries, e => e.Text.Contains("voices are busy"));
        // All the voices play the same constant, so their sum shows that each is heard. Four
        // decimals leave room for float rounding over many additions.
        Assert.Equal(rig.Mixer.MaxVoices * 0.001f, AudioRig.Frame(rig.Pull(1), 0).L, 4);
    }

    [Fact]
    public void A_template_source_with_play_on_awake_starts_when_instantiated()
    {
        // The template and its clip are written to a folder of assets that lasts as long as the
        // test, so the settings take the same way in as those of a real template.
        using var folder = new AssetFolder()
            .With("Sounds/click.wav", File.ReadAllBytes(Path.Combine(TestAssets.FixtureRoot, "Sounds", "click.wav")))
            .With("Speaker.yaml", """
                components:
                  - type: AudioSource
                    clip: audio:Sounds/click.wav
                    volume: 0.5
                    loop: true
                    pan: -0.25
                    spatialBlend: 1
                    rolloff: Linear
                    minDistance: 2
                    maxDistance: 20
                    playOnAwake: true
                """);
        var rig = new AudioRig();
        var store = folder.Store(rig.Engine);

        var source = store.Instantiate("Speaker.yaml")!.GetComponent<AudioSource>()!;

        Assert.Equal(("click", 0.5f, true, -0.25f, RolloffMode.Linear, 20f), (source.Clip!.Name, source.Volume, source.Loop, source.Pan, source.Rolloff, source.MaxDistance));
        // Nothing here calls Play or runs a frame: playOnAwake has started the source by the time
        // Instantiate returns.
        Assert.True(source.IsPlaying);
    }
}
