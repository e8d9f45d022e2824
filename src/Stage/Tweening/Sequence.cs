namespace Stage.Tweening;

/// <summary>
/// Tweens placed on one timeline and played as one tween: appended one after another, joined to
/// the last appended, or inserted at a time. A sequence may loop (incremental plays as restart)
/// and nest. Fill it before it starts; tweens inside it are driven by it alone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, double Start)> _items = new();
    private double _lastAppendAt;
    private double _local;
    private int _loop;

    internal Sequence(TweenSystem system) : base(system, 0f) => Ease = Ease.Linear;

    /// <summary>Places <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Place(DurationSeconds, tween, append: true);

    /// <summary>Places <paramref name="tween"/> at the same start as the last appended tween.</summary>
    public Sequence Join(Tween tween) => Place(_lastAppendAt, tween, append: false);

    /// <summary>Places <paramref name="tween"/> at <paramref name="seconds"/> from the start.</summary>
    public Sequence Insert(float seconds, Tween tween) => Place(Math.Max(0, seconds), tween, append: false);

    /// <summary>Adds an empty gap of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanChange() && float.IsFinite(seconds) && seconds > 0) DurationSeconds += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline passes its current end playing forwards.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(DurationSeconds, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="seconds"/> playing forwards.</summary>
    public Sequence InsertCallback(float seconds, Action callback) =>
        Place(Math.Max(0, seconds), new CallbackTween(System).OnComplete(callback), append: false);

    private Sequence Place(double at, Tween tween, bool append)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return this;
        if (tween.Parent is not null || !tween.IsActive || tween.IsStarted || IsSelfOrAncestor(tween))
        {
            System.Engine.Log.Warning("A tween that is nested, killed, started or this sequence's own cannot go into it; ignored.");
            return this;
        }
        if (tween.LoopCount < 0)
        {
            System.Engine.Log.Warning("An endless tween plays once inside a sequence.");
            tween.LoopCount = 1;
        }
        tween.Parent = this;
        System.OnNested();
        _items.Add((tween, at));
        if (append) _lastAppendAt = at;
        DurationSeconds = (float)Math.Max(DurationSeconds, at + tween.DelaySeconds + tween.FullDuration);
        return this;
    }

    private bool CanChange()
    {
        if (!IsStarted && IsActive) return true;
        System.Engine.Log.Warning("A sequence cannot change once it has started.");
        return false;
    }

    private bool IsSelfOrAncestor(Tween tween)
    {
        for (Tween? s = this; s is not null; s = s.Parent)
            if (ReferenceEquals(s, tween)) return true;
        return false;
    }

    private protected override void Startup() { }

    private protected override void OnKilled()
    {
        foreach (var (tween, _) in _items) tween.Kill();
    }

    private protected override void Apply(int loop, float eased)
    {
        var d = (double)DurationSeconds;
        var local = Math.Clamp(eased * d, 0, d);
        // Crossing into the next or previous loop: finish the one being left at the side it is
        // left by, so its last tweens and callbacks are not skipped.
        if (!Jumping && Math.Abs(loop - _loop) == 1)
        {
            var up = loop > _loop;
            Drive(up ? EndOf(_loop) : StartOf(_loop));
            Drive(up ? StartOf(loop) : EndOf(loop));
        }
        _loop = loop;
        Drive(local);
    }

    /// <summary>Timeline seconds at which loop <paramref name="loop"/> ends as position grows.</summary>
    private double EndOf(int loop) => Looping == LoopType.Yoyo && (loop & 1) == 1 ? 0 : DurationSeconds;

    private double StartOf(int loop) => Looping == LoopType.Yoyo && (loop & 1) == 1 ? DurationSeconds : 0;

    private void Drive(double local)
    {
        var forward = local >= _local;
        _local = local;
        // Later tweens win where they overlap going forwards, earlier ones going backwards.
        if (forward)
            for (var i = 0; i < _items.Count; i++) _items[i].Tween.NestedGoto(local - _items[i].Start, true);
        else
            for (var i = _items.Count - 1; i >= 0; i--) _items[i].Tween.NestedGoto(local - _items[i].Start, false);
    }

    /// <summary>A zero-length tween whose completion is a sequence callback.</summary>
    private sealed class CallbackTween(TweenSystem system) : Tween(system, 0f)
    {
        private protected override void Startup() { }

        private protected override void Apply(int loop, float eased) { }
    }
}
