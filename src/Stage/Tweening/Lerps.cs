/*
 * Supplies shared, capture-free delegates that blend floats, vectors and colours by one formula, a
 * + (b - a) * t.
 */
using System.Numerics;

namespace Stage.Tweening;

/// <summary>Unclamped interpolations, so overshooting eases and incremental loops go past the end.</summary>
internal static class Lerps
{
    /// <summary>
    /// From 10 to 20, t = 1.2 gives 22; at t = 1 rounding can miss b slightly.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    /// <summary>
    /// Blends each channel separately, alpha included, without premultiplying.
    /// </summary>
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
