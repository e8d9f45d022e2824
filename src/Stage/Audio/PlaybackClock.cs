namespace Stage.Audio;

/// <summary>
/// The mix as it is heard, as a frame clock in seconds on the engine's unscaled timebase: frame F of
/// the mix is time <see cref="TimeOfFrame"/> (F), and the clock reaches it when the device has played
/// it out and its reported latency has passed. It stands still while the device does not pull (before
/// a late start, in a stall) and never runs backward. On the null device it is the engine's unscaled
/// time. It takes its value once per engine frame, at the first read, so readers in a frame agree.
/// </summary>
public sealed class PlaybackClock : IFrameBasedClock
{
    private readonly AudioMixer _mixer;
    private readonly EngineTime _time;
    private int _frame = -1;
    private double _frameUnscaled;
    private double _current = double.NegativeInfinity;
    private double _elapsed;

    internal PlaybackClock(AudioMixer mixer, EngineTime time)
    {
        _mixer = mixer;
        _time = time;
        Origin = time.UnscaledTime;
    }

    /// <summary>The time of the mix's frame 0: the engine's unscaled time when the mixer was made.</summary>
    public double Origin { get; }

    /// <summary>The time heard as of this frame.</summary>
    public double CurrentTime
    {
        get
        {
            ProcessFrame();
            return _current;
        }
    }

    /// <summary>True when the heard time moved in this frame.</summary>
    public bool IsRunning => ElapsedFrameTime > 0;

    public double ElapsedFrameTime
    {
        get
        {
            ProcessFrame();
            return _elapsed;
        }
    }

    /// <summary>The time of the first frame the mixer has not mixed yet: the earliest a sound placed now can be heard.</summary>
    public double MixedUpTo => TimeOfFrame(_mixer.FramesMixed);

    /// <summary>Takes the heard time for this engine frame; later calls in the same frame change nothing.</summary>
    public void ProcessFrame()
    {
        if (_frame == _time.FrameCount) return;
        _frame = _time.FrameCount;
        _frameUnscaled = _time.UnscaledTime;
        var device = _mixer.Device;
        var heard = Origin + device.PlayedFrames / AudioMixer.SampleRate - device.Latency;
        var before = _current;
        // A new device that reports more latency than the last holds the clock until it catches up.
        _current = Math.Max(_current, heard);
        _elapsed = double.IsNegativeInfinity(before) ? 0 : _current - before;
    }

    /// <summary>Time of mixer frame <paramref name="frame"/>.</summary>
    public double TimeOfFrame(double frame) => Origin + frame / AudioMixer.SampleRate;

    /// <summary>The mixer frame heard at <paramref name="time"/>, to the nearest frame.</summary>
    public long FrameAt(double time) => (long)Math.Round((time - Origin) * AudioMixer.SampleRate);

    /// <summary>The heard time at unscaled engine time <paramref name="unscaledTime"/> of this frame or earlier (a stroke's moment), as the clock runs now.</summary>
    public double TimeAt(double unscaledTime)
    {
        ProcessFrame();
        return IsRunning ? _current - (_frameUnscaled - unscaledTime) : _current;
    }

    /// <summary>The unscaled engine time at which the clock reaches <paramref name="time"/>, if it keeps running as now.</summary>
    public double EngineTimeOf(double time)
    {
        ProcessFrame();
        return _frameUnscaled + (time - _current);
    }
}
