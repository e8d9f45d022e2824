using System.Numerics;

namespace Stage.Tweening;

/// <summary>
/// The tweens of one engine, advanced once per frame at <see cref="LoopPhase.Animation"/> on the
/// engine clock. Reach it through <c>engine.Tweens</c>. Tweens made during a frame's advance
/// (by a callback) first move in the next frame.
/// </summary>
public sealed class TweenSystem : ILoopSystem
{
    private static readonly Predicate<Tween> _finished = static t => !t.IsActive || t.Parent is not null;
    private readonly List<Tween> _tweens = new();
    private bool _dirty;

    internal TweenSystem(Engine engine)
    {
        Engine = engine;
        engine.AddSystem(LoopPhase.Animation, this);
    }

    public Engine Engine { get; }

    /// <summary>The ease new tweens get (sequences excepted, which are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens the system advances itself (not counting those inside sequences).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    /// <summary>Tweens <paramref name="setter"/> from the getter's value at the start to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(this, getter, setter, end, duration, Lerps.Float));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(this, getter, setter, end, duration, Lerps.Vector2));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(this, getter, setter, end, duration, Lerps.Vector3));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(this, getter, setter, end, duration, Lerps.Color));

    /// <summary>Tweens any value type given how to interpolate it (<paramref name="lerp"/> gets progress that may leave 0..1).</summary>
    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Add(new ValueTween<T>(this, getter, setter, end, duration, lerp));

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween whose target is <paramref name="target"/> (or, for a scene object, one of its components); returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var n = 0;
        // By index: completions may start new tweens, which are appended and left alone.
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween; returns how many. (Not an overload of KillAll: scene objects convert to bool.)</summary>
    public int KillEverything(bool complete = false)
    {
        var n = 0;
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True when a live, playing tween has <paramref name="target"/> (or, for a scene object, one of its components) as target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsPlaying && t.Parent is null && Matches(t, target)) return true;
        return false;
    }

    /// <summary>Advances every playing tween by this frame's scaled or unscaled delta.</summary>
    public void Run(Engine engine)
    {
        var scaled = engine.Time.DeltaTime;
        var unscaled = engine.Time.UnscaledDeltaTime;
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            // Paused tweens of a destroyed target go too, so nothing holds on to it.
            if (t.Target is StageObject { IsDestroyed: true }) t.Kill();
            else t.Advance(t.Unscaled ? unscaled : scaled);
        }
        if (_dirty)
        {
            _dirty = false;
            _tweens.RemoveAll(_finished);
        }
    }

    internal void OnKilled() => _dirty = true;

    /// <summary>A tween went into a sequence; the sequence advances it from now on.</summary>
    internal void OnNested() => _dirty = true;

    internal void Report(Exception e, string what) =>
        Engine.Log.Error($"Tween {what} failed: {e.GetType().Name}: {e.Message}");

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject so && t.Target is Component { IsAttached: true } c && c.SceneObject == so);
}
