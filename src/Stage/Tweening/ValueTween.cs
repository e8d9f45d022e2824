namespace Stage.Tweening;

/// <summary>
/// Tweens one value read and written through a getter and a setter: from the value the getter
/// gives when the tween starts (after its delay) to an end value.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private T _end;
    private bool _hasStart;

    internal ValueTween(TweenSystem system, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(system, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    /// <summary>Changes the end value after the start is known (rotations take the short way round).</summary>
    internal Func<T, T, T>? AdjustEnd { get; set; }

    /// <summary>The value at the start; known once started or set by <see cref="From()"/>.</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Plays from the given end value to the current one instead, and shows the given value at once.</summary>
    public ValueTween<T> From()
    {
        if (IsStarted) return this;
        var current = _getter();
        _start = _end;
        _end = current;
        _hasStart = true;
        _setter(_start);
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value, and shows it at once.</summary>
    public ValueTween<T> From(T start)
    {
        if (IsStarted) return this;
        _start = start;
        _hasStart = true;
        _setter(start);
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasStart) _start = _getter();
        if (AdjustEnd is { } adjust) _end = adjust(_start, _end);
    }

    private protected override void Apply(int loop, float eased) =>
        _setter(_lerp(_start, _end, Looping == LoopType.Incremental ? loop + eased : eased));
}
