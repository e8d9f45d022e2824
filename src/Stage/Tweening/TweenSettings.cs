namespace Stage.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween itself. Set them in the frame the tween is made.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> (negative counts as 0) before the first loop; also before a restart.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelaySeconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1 forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.IsStarted) return tween;
        tween.LoopCount = count < 0 ? -1 : Math.Max(1, count);
        tween.Looping = type;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        tween.EaseFunction = null;
        return tween;
    }

    /// <summary>Eases by a curve whose keys span the tween from the first key's time to the last's.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.EaseCurve = curve;
        tween.EaseFunction = null;
        return tween;
    }

    /// <summary>Eases by a function of progress from 0 to 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.EaseFunction = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>With false the tween stays alive when complete, to be played again (forwards or backwards) until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.KillOnComplete = autoKill;
        return tween;
    }

    /// <summary>With true the tween runs on real time, ignoring the engine's time scale (menus while the game is paused).</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>Multiplies this tween's own speed; 2 plays twice as fast. Negative counts as 0.</summary>
    public static T SetSpeed<T>(this T tween, float speed) where T : Tween
    {
        tween.Speed = float.IsFinite(speed) ? Math.Max(0f, speed) : 1f;
        return tween;
    }

    /// <summary>What the tween changes, for kill-all and is-tweening; a destroyed scene object as target kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetObject = target;
        return tween;
    }

    /// <summary>Called once, when the delay has passed and the start values are taken.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called every time the tween sets its target (each frame while it moves).</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called when a frame finishes one or more loops playing forwards, the last loop included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called each time the tween reaches its end playing forwards.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when playing backwards reaches the start, or a rewind moves the tween back.</summary>
    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween.RewindCallback = callback;
        return tween;
    }

    /// <summary>Called once when the tween is killed, whatever the reason.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
