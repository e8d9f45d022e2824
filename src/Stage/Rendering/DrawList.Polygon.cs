using System.Numerics;
using Stage.Assets;

namespace Stage.Rendering;

/// <summary>
/// Clipping to convex polygons, for masks that are rotated: quads are cut on the CPU into convex
/// pieces with interpolated texture coordinates and colours, so every backend draws them as plain
/// quads and no stencil is needed. Nested polygons clip to their intersection.
/// </summary>
public sealed partial class DrawList
{
    private const int MaxPolygonDepth = 8;
    private const int MaxPolygonCorners = 16;

    private readonly Vector2[] _polygons = new Vector2[MaxPolygonDepth * MaxPolygonCorners];
    private readonly int[] _polygonCorners = new int[MaxPolygonDepth];
    private readonly Vertex[] _cutA = new Vertex[MaxPolygonCorners + 4];
    private readonly Vertex[] _cutB = new Vertex[MaxPolygonCorners + 4];
    private readonly Vector2[] _cornerScratch = new Vector2[MaxPolygonCorners + 4];
    private int _polygonDepth;

    /// <summary>True while a clip polygon is in force.</summary>
    public bool HasClipPolygon => _polygonDepth > 0;

    /// <summary>
    /// Clips what follows to the convex polygon <paramref name="corners"/> (screen pixels, either
    /// winding, 3 to 16 corners), intersected with the polygon in force. Pushes beyond eight deep
    /// clip as the eighth does.
    /// </summary>
    public void PushClipPolygon(ReadOnlySpan<Vector2> corners)
    {
        var depth = _polygonDepth++;
        if (depth >= MaxPolygonDepth) return;
        var target = _polygons.AsSpan(depth * MaxPolygonCorners, MaxPolygonCorners);
        var n = Math.Min(corners.Length, MaxPolygonCorners);
        if (Area(corners[..n]) < 0) for (var i = 0; i < n; i++) target[i] = corners[n - 1 - i];
        else corners[..n].CopyTo(target);
        if (depth > 0) n = IntersectWithTop(target, n, depth - 1);
        _polygonCorners[depth] = n;
    }

    /// <summary>Ends the innermost <see cref="PushClipPolygon"/>.</summary>
    public void PopClipPolygon()
    {
        if (_polygonDepth > 0) _polygonDepth--;
    }

    private void ClearClipPolygons() => _polygonDepth = 0;

    private ReadOnlySpan<Vector2> TopPolygon()
    {
        var depth = Math.Min(_polygonDepth, MaxPolygonDepth) - 1;
        return _polygons.AsSpan(depth * MaxPolygonCorners, _polygonCorners[depth]);
    }

    private int IntersectWithTop(Span<Vector2> polygon, int n, int topDepth)
    {
        var clip = _polygons.AsSpan(topDepth * MaxPolygonCorners, _polygonCorners[topDepth]);
        var src = _cornerScratch;
        for (var e = 0; e < clip.Length && n > 0; e++)
        {
            polygon[..n].CopyTo(src);
            Vector2 a = clip[e], b = clip[(e + 1) % clip.Length];
            var m = 0;
            for (var i = 0; i < n; i++)
            {
                Vector2 p = src[i], q = src[(i + 1) % n];
                float dp = Side(a, b, p), dq = Side(a, b, q);
                if (dp >= 0 && m < MaxPolygonCorners) polygon[m++] = p;
                if ((dp >= 0) != (dq >= 0) && m < MaxPolygonCorners) polygon[m++] = Vector2.Lerp(p, q, dp / (dp - dq));
            }
            n = m;
        }
        return n;
    }

    private void AddClipped(Texture? texture, in Vertex v0, in Vertex v1, in Vertex v2, in Vertex v3)
    {
        var clip = TopPolygon();
        if (clip.Length < 3) return;
        Vertex[] src = _cutA, dst = _cutB;
        src[0] = v0;
        src[1] = v1;
        src[2] = v2;
        src[3] = v3;
        var n = 4;
        for (var e = 0; e < clip.Length && n > 0; e++)
        {
            Vector2 a = clip[e], b = clip[(e + 1) % clip.Length];
            var m = 0;
            for (var i = 0; i < n; i++)
            {
                ref readonly var p = ref src[i];
                ref readonly var q = ref src[(i + 1) % n];
                float dp = Side(a, b, p.Position), dq = Side(a, b, q.Position);
                if (dp >= 0 && m < dst.Length) dst[m++] = p;
                if ((dp >= 0) != (dq >= 0) && m < dst.Length) dst[m++] = Lerp(p, q, dp / (dp - dq));
            }
            (src, dst) = (dst, src);
            n = m;
        }
        // A fan of convex quads keeps the quad's winding; an odd last piece repeats its corner.
        for (var i = 1; i + 1 < n; i += 2)
            AddUnclipped(texture, src[0], src[i], src[i + 1], i + 2 < n ? src[i + 2] : src[i + 1]);
    }

    // Positive on the inner side of edge a-b for a polygon of positive area (clockwise on a y-down screen).
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static float Area(ReadOnlySpan<Vector2> corners)
    {
        var sum = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
            sum += a.X * b.Y - a.Y * b.X;
        }
        return sum;
    }

    private static Vertex Lerp(in Vertex p, in Vertex q, float t) => new(
        Vector2.Lerp(p.Position, q.Position, t),
        Vector2.Lerp(p.Uv, q.Uv, t),
        new Color(p.Color.R + (q.Color.R - p.Color.R) * t, p.Color.G + (q.Color.G - p.Color.G) * t,
            p.Color.B + (q.Color.B - p.Color.B) * t, p.Color.A + (q.Color.A - p.Color.A) * t));
}
