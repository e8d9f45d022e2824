using System.Numerics;

namespace Stage.UI.Charts;

/// <summary>Flat-colour shapes from quads, in a graphic's local units.</summary>
public static class ChartShapes
{
    /// <summary>Sides of a disc; even, since each quad covers two of them.</summary>
    public const int DiscSides = 20;

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> across.</summary>
    public static void Line(UiDrawContext context, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        var length = d.Length();
        if (length <= 0 || width <= 0) return;
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f / length);
        context.AddQuad(null, a + n, b + n, b - n, a - n, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
    }

    /// <summary>A filled circle as a fan of quads (centre and three rim points each).</summary>
    public static void Disc(UiDrawContext context, Vector2 centre, float radius, Color color)
    {
        if (radius <= 0) return;
        for (var k = 0; k < DiscSides; k += 2)
            context.AddQuad(null, centre, Rim(centre, radius, k), Rim(centre, radius, k + 1), Rim(centre, radius, k + 2),
                Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
    }

    /// <summary>An axis-aligned rectangle; nothing when it has no area.</summary>
    public static void Box(UiDrawContext context, Rect rect, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        context.AddRect(null, rect, Vector2.Zero, Vector2.One, color);
    }

    private static Vector2 Rim(Vector2 centre, float radius, int k)
    {
        var a = k * (MathF.Tau / DiscSides);
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }
}
