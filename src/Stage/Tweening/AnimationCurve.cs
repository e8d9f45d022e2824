using System.Numerics;
using Stage.Templates;

namespace Stage.Tweening;

/// <summary>
/// A key-frame curve evaluated with cubic Hermite segments between keys; before the first key and
/// after the last it holds their values. Templates set it as <c>{ keys: [[time, value, in, out], ...] }</c>.
/// Usable as a tween's ease, where the tween's progress spans the first to the last key.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];

    // Templates read keys as rows of four numbers; they are folded into _keys on first use.
    [TemplateField("keys")] private List<Vector4>? _templateKeys;

    public AnimationCurve() { }

    /// <summary>A curve through <paramref name="keys"/>, which are sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A copy of the keys in time order. Setting sorts a copy; a non-finite time or value throws <see cref="ArgumentException"/>.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])Sorted().Clone();
        set
        {
            foreach (var k in value)
                if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                    throw new ArgumentException($"Key at time {k.Time} has a non-finite time or value.", nameof(value));
            var copy = (Keyframe[])value.Clone();
            // Stable, so keys sharing a time keep their order (a jump).
            _keys = copy.OrderBy(k => k.Time).ToArray();
            _templateKeys = null;
        }
    }

    public int Length => Sorted().Length;

    /// <summary>Time of the first key; 0 for an empty curve.</summary>
    public float StartTime => Sorted() is { Length: > 0 } k ? k[0].Time : 0f;

    /// <summary>Time of the last key; 0 for an empty curve.</summary>
    public float EndTime => Sorted() is { Length: > 0 } k ? k[^1].Time : 0f;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The curve's value at <paramref name="time"/>; 0 with no keys, the end values outside the keys.</summary>
    public float Evaluate(float time)
    {
        var keys = Sorted();
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // The last key at or before time; keys[0].Time < time < keys[^1].Time here.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private Keyframe[] Sorted()
    {
        if (_templateKeys is { } rows)
            Keys = rows.Select(r => new Keyframe(r.X, r.Y, r.Z, r.W)).ToArray();
        return _keys;
    }
}
