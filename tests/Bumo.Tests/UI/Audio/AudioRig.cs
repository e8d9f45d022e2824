using Stage.Audio;

namespace OrvFramework.Tests.UI.Audio;

/// <summary>
/// The app on the headless host with the null sound device recording the mix. Levels are read
/// from what the device was given: a mix sample over the clips' amplitude is the gain of the
/// player then (the gains of one frame reach the device at the start of the next).
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig()
    {
        App = UiAssets.Harness();
        App.Step();
        Device = (NullAudioDevice)App.Engine.Audio.Device;
        Device.Record = true;
    }

    public AppHarness App { get; }

    public NullAudioDevice Device { get; }

    public AudioComponent Audio => GameEntry.Audio;

    public AudioBackGround Bg => Audio.AudioManager.AudioBackGround;

    public AudioEffect Effects => Audio.AudioManager.AudioEffect;

    public double Now => App.Engine.Time.Time;

    /// <summary>Left channel of the last frame mixed, over the clips' amplitude.</summary>
    public float Left => Device.Recorded.Length < 2 ? 0f : Device.Recorded[^2] / UiAssets.Amplitude;

    /// <summary>Right channel of the last frame mixed, over the clips' amplitude.</summary>
    public float Right => Device.Recorded.Length < 2 ? 0f : Device.Recorded[^1] / UiAssets.Amplitude;

    /// <summary>Frames for <paramref name="seconds"/>: each entry is a frame's time, the background clip then, and the level it was mixed at.</summary>
    public List<(double Time, string? Clip, float Level)> Trace(double seconds)
    {
        var trace = new List<(double, string?, float)>();
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            var (time, clip) = (Now, Bg.AudioSource!.Clip?.Name);
            Step();
            trace.Add((time, clip, Left));
        }
        return trace;
    }

    /// <summary>One frame; the recording is cut to its last frame so it does not grow without end.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Device.Record = false;
            Device.Record = true;
            App.Step();
        }
    }

    public void StepSeconds(double seconds)
    {
        var end = Now + seconds - 1e-9;
        while (Now < end) Step();
    }

    /// <summary>Plays a packaged track and steps until its play routine has started it.</summary>
    public void StartTrack(string name, float volume = 1)
    {
        Audio.PlayLocalBGM(name, volume);
        Assert.True(App.Host.StepUntil(() => Bg.AudioSource!.Clip?.Name == name && Audio.IsBgPlaying, 3), App.LogText);
    }

    public void Dispose() => App.Dispose();
}
