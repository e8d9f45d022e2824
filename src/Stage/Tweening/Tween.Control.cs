namespace Stage.Tweening;

public abstract partial class Tween
{
    // Control calls on a tween inside a sequence do nothing: the sequence decides where it is.

    /// <summary>Resumes in the current direction; does nothing at the end of that direction.</summary>
    public void Play()
    {
        if (_killed || Parent is not null) return;
        _playing = CanMove;
    }

    /// <summary>Stops advancing until played again.</summary>
    public void Pause()
    {
        if (Parent is null) _playing = false;
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    /// <summary>Plays towards the end from where the tween is.</summary>
    public void PlayForward()
    {
        if (_killed || Parent is not null) return;
        _backwards = false;
        Play();
    }

    /// <summary>Plays towards the start from where the tween is; the rewind callback fires on arrival. Nothing happens before it has started.</summary>
    public void PlayBackwards()
    {
        if (_killed || Parent is not null) return;
        _backwards = true;
        Play();
    }

    /// <summary>Back to the start (silently) and plays forwards, waiting the delay again when <paramref name="includeDelay"/>.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || Parent is not null) return;
        _backwards = false;
        _delayElapsed = includeDelay ? 0 : DelaySeconds;
        if (_started)
        {
            _complete = false;
            _position = 0;
            Jumping = true;
            try { Guard(startup: false); }
            finally { Jumping = false; }
        }
        if (!_killed) _playing = true;
    }

    /// <summary>Back to the start and paused; fires the rewind callback if the tween had moved.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (_killed || Parent is not null) return;
        _playing = false;
        _delayElapsed = includeDelay ? 0 : DelaySeconds;
        if (_started) Jump(0, forward: false);
        _backwards = false;
    }

    /// <summary>Jumps to the end, firing the completion (and auto-kill). Ignored for endless loops.</summary>
    public void Complete()
    {
        if (_killed || Parent is not null || LoopCount < 0) return;
        _delayElapsed = DelaySeconds;
        _backwards = false;
        Jump(FullDuration, forward: true);
    }

    /// <summary>Jumps to <paramref name="seconds"/> after the delay, then plays if <paramref name="andPlay"/>, else pauses.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (_killed || Parent is not null || !float.IsFinite(seconds)) return;
        _delayElapsed = DelaySeconds;
        var to = Math.Clamp(seconds, 0, FullDuration);
        Jump(to, forward: to >= _position);
        if (!_killed) _playing = andPlay && CanMove;
    }

    /// <summary>Stops the tween for good (first jumping to the end when <paramref name="complete"/>); fires the kill callback once.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Parent is null) Complete();
        if (_killed) return;
        _killed = true;
        _playing = false;
        System.OnKilled();
        OnKilled();
        Fire(KillCallback, "kill");
    }

    /// <summary>Waits in a routine until the tween completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => new TweenWait(this, TweenWait.Until.Complete);

    /// <summary>Waits in a routine until the tween is next rewound (or is killed).</summary>
    public IYieldInstruction WaitForRewind() => new TweenWait(this, TweenWait.Until.Rewind);

    /// <summary>Waits in a routine until the tween is killed.</summary>
    public IYieldInstruction WaitForKill() => new TweenWait(this, TweenWait.Until.Kill);

    /// <summary>Waits in a routine until the tween's delay has passed and it has started (or it is killed).</summary>
    public IYieldInstruction WaitForStart() => new TweenWait(this, TweenWait.Until.Start);

    private bool CanMove => _backwards ? _started && (_position > 0 || _complete) : !_complete;
}
