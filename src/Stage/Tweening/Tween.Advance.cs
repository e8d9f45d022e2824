namespace Stage.Tweening;

public abstract partial class Tween
{
    private double _delayElapsed;
    private int _rewinds;

    /// <summary>Times a play backwards reached the start or the tween was rewound.</summary>
    internal int RewindCount => _rewinds;

    /// <summary>True while a control call jumps the position instead of playing through it.</summary>
    private protected bool Jumping { get; private set; }

    /// <summary>One frame of a tween the system advances itself; <paramref name="deltaSeconds"/> is scaled or unscaled as the tween asked.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (_killed || !_playing) return;
        var dt = (double)deltaSeconds * Speed;
        if (!(dt >= 0)) return;
        if (_backwards)
        {
            MoveTo(_position - dt, forward: false);
            return;
        }
        if (_delayElapsed < DelaySeconds)
        {
            _delayElapsed += dt;
            if (_delayElapsed < DelaySeconds) return;
            dt = _delayElapsed - DelaySeconds;
            _delayElapsed = DelaySeconds;
        }
        MoveTo(_position + dt, forward: true);
    }

    /// <summary>Placed by a sequence at <paramref name="local"/> seconds from the start of its slot (the slot includes this tween's delay).</summary>
    internal void NestedGoto(double local, bool forward)
    {
        if (_killed) return;
        var position = local - DelaySeconds;
        // Before its slot a tween sits at its start; one never reached takes no start values yet.
        if (position < 0)
        {
            if (_started) MoveTo(0, forward: false);
            return;
        }
        if (!_started && !forward) return;
        MoveTo(position, forward);
    }

    /// <summary>Moves to <paramref name="position"/> seconds (clamped to the tween), sets the target and raises the callbacks this move crosses.</summary>
    private void MoveTo(double position, bool forward)
    {
        if (_killed) return;
        if (TargetObject is StageObject { IsDestroyed: true })
        {
            Kill();
            return;
        }
        var full = FullDuration;
        position = Math.Clamp(position, 0, full);
        var first = !_started;
        if (first)
        {
            _started = true;
            if (!Guard(startup: true)) return;
            Fire(StartCallback, "start");
            if (_killed) return;
        }

        var old = _position;
        var wasComplete = _complete;
        var reachesEnd = forward && position >= full && !wasComplete;
        var reachesStart = !forward && position <= 0 && (old > 0 || wasComplete);
        if (!first && position == old && !reachesEnd && !reachesStart) return;

        var oldCycles = CyclesAt(old);
        _position = position;
        _complete = forward && position >= full;
        if (!Guard(startup: false)) return;
        Fire(UpdateCallback, "update");
        if (_killed) return;
        if (forward && CyclesAt(position) > oldCycles) Fire(StepCompleteCallback, "loop");

        if (reachesEnd)
        {
            if (Parent is null) _playing = false;
            Fire(CompleteCallback, "complete");
            // A callback may have restarted or killed it.
            if (Parent is null && KillOnComplete && _complete) Kill();
        }
        else if (reachesStart)
        {
            _rewinds++;
            if (Parent is null) _playing = false;
            Fire(RewindCallback, "rewind");
        }
    }

    /// <summary>Sets the target for the current position.</summary>
    private void ApplyCurrent()
    {
        int loop;
        float t;
        if (DurationSeconds <= 0f)
        {
            loop = 0;
            t = _complete ? 1f : 0f;
        }
        else if (LoopCount >= 0 && _position >= FullDuration)
        {
            loop = LoopCount - 1;
            t = 1f;
        }
        else
        {
            loop = (int)Math.Floor(_position / DurationSeconds);
            t = (float)((_position - loop * (double)DurationSeconds) / DurationSeconds);
        }
        if (Looping == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(loop, EaseAt(t));
    }

    private float EaseAt(float t)
    {
        if (EaseCurve is { } curve) return curve.Evaluate(curve.StartTime + t * (curve.EndTime - curve.StartTime));
        if (EaseFunction is { } f) return f(t);
        return Eases.Evaluate(Ease, t);
    }

    /// <summary>Runs startup or apply; a throw is logged and kills the tween so it does not fail every frame.</summary>
    private bool Guard(bool startup)
    {
        try
        {
            if (startup) Startup();
            else ApplyCurrent();
            return true;
        }
        catch (Exception e)
        {
            System.Report(e, startup ? "start" : "update");
            Kill();
            return false;
        }
    }

    private void Fire(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { System.Report(e, what + " callback"); }
    }

    /// <summary>Runs a control call that jumps the position.</summary>
    private void Jump(double position, bool forward)
    {
        Jumping = true;
        try { MoveTo(position, forward); }
        finally { Jumping = false; }
    }
}
