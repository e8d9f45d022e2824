namespace Stage;

/// <summary>
/// The engine clock, in seconds. Values change only between frames (and inside fixed steps,
/// where <see cref="Time"/> is the fixed time), so every behaviour sees the same time in a frame.
/// </summary>
public sealed class EngineTime : IClock
{
    /// <summary>Seconds of a fixed step.</summary>
    public const double DefaultFixedDelta = 0.02;

    /// <summary>Scaled seconds since start; the fixed time while a fixed step runs.</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled seconds of the current frame; the fixed delta inside a fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = (float)DefaultFixedDelta;

    /// <summary>Scaled time at which the current or last fixed step started.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since start, unaffected by <see cref="TimeScale"/>.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time and fixed steps.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Most fixed steps one frame may run; a longer stall drops the excess time.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Longest frame delta taken as real; longer stalls are clamped to it.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Unscaled time at which the event being handled happened: the due time of a scheduled action while it runs, else the frame's unscaled time.</summary>
    public double EventTime => RunningDue ?? UnscaledTime;

    internal double? RunningDue { get; set; }

    /// <summary>The unscaled time as a clock: real seconds since start, for what a pause must not stop.</summary>
    public IClock Unscaled => _unscaled ??= new UnscaledClock(this);

    private UnscaledClock? _unscaled;

    double IClock.CurrentTime => Time;

    bool IClock.IsRunning => TimeScale > 0f;

    private sealed class UnscaledClock(EngineTime time) : IClock
    {
        public double CurrentTime => time.UnscaledTime;

        public bool IsRunning => true;
    }
}
