namespace Stage.Tweening;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop goes from the start to the end again.</summary>
    Restart,
    /// <summary>Loops alternate: forwards, then backwards to the start, and so on.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last ended, adding the change again.</summary>
    Incremental,
}

/// <summary>
/// Something that changes over engine time: a value tween, a typing text or a sequence. Created
/// playing by <see cref="TweenSystem"/> or the tween extensions; configured with the fluent
/// settings in <see cref="TweenSettings"/>; advanced once per frame at <see cref="LoopPhase.Animation"/>.
/// Times are seconds. A tween whose target is a destroyed scene object is killed quietly.
/// </summary>
public abstract partial class Tween
{
    private double _position;
    private bool _playing = true;
    private bool _backwards;
    private bool _started;
    private bool _complete;
    private bool _killed;

    internal Tween(TweenSystem system, float duration)
    {
        System = system;
        DurationSeconds = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Ease = system.DefaultEase;
    }

    internal TweenSystem System { get; }

    /// <summary>The sequence that drives this tween; null for a tween the system advances itself.</summary>
    internal Sequence? Parent { get; set; }

    internal float DurationSeconds { get; set; }
    internal float DelaySeconds { get; set; }
    internal int LoopCount { get; set; } = 1;
    internal LoopType Looping { get; set; }
    internal Ease Ease { get; set; }
    internal AnimationCurve? EaseCurve { get; set; }
    internal Func<float, float>? EaseFunction { get; set; }
    internal bool KillOnComplete { get; set; } = true;
    internal bool Unscaled { get; set; }
    internal float Speed { get; set; } = 1f;
    internal object? TargetObject { get; set; }
    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? StepCompleteCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? RewindCallback { get; set; }
    internal Action? KillCallback { get; set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => DurationSeconds;

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay => DelaySeconds;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => LoopCount;

    /// <summary>What the tween changes (a transform, an image); used by kill-all and is-tweening. May be null.</summary>
    public object? Target => TargetObject;

    /// <summary>False once killed (on completion with auto-kill on, by a kill call, or because its target was destroyed).</summary>
    public bool IsActive => !_killed;

    /// <summary>True while alive, not paused and not at the end of its direction.</summary>
    public bool IsPlaying => !_killed && _playing;

    /// <summary>True when the tween has reached its end playing forwards (until it moves back again).</summary>
    public bool IsComplete => _complete;

    /// <summary>True when the tween plays (or last played) towards its start.</summary>
    public bool IsBackwards => _backwards;

    /// <summary>True once the delay has passed and the start values have been taken.</summary>
    public bool IsStarted => _started;

    /// <summary>Seconds played since the start across all loops, without the delay.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Seconds of all loops without the delay; infinity when looping forever (a zero-length tween is always 0).</summary>
    public double FullDuration =>
        DurationSeconds <= 0f ? 0 : LoopCount < 0 ? double.PositiveInfinity : (double)DurationSeconds * LoopCount;

    /// <summary>Loops finished so far (a whole number; the last loop counts once the tween is complete).</summary>
    public int CompletedLoops => CyclesAt(_position);

    /// <summary>Progress of all loops from 0 to 1; for endless loops, of the current loop.</summary>
    public float Progress
    {
        get
        {
            if (DurationSeconds <= 0f) return _complete ? 1f : 0f;
            if (LoopCount < 0) return (float)(_position % DurationSeconds / DurationSeconds);
            return (float)(_position / FullDuration);
        }
    }

    /// <summary>Called once, before the first value is set: take the start values from the target.</summary>
    private protected abstract void Startup();

    /// <summary>Sets the target for loop <paramref name="loop"/> (0-based) at eased progress <paramref name="eased"/>.</summary>
    private protected abstract void Apply(int loop, float eased);

    /// <summary>Called once when the tween is killed, before the kill callback.</summary>
    private protected virtual void OnKilled() { }

    private int CyclesAt(double position)
    {
        if (DurationSeconds <= 0f) return _complete ? 1 : 0;
        if (LoopCount >= 0 && position >= FullDuration) return LoopCount;
        return (int)Math.Floor(position / DurationSeconds);
    }
}
