using System.Numerics;
using Stage.Assets;

namespace Stage.UI;

/// <summary>The quads of sliced and filled images. Texture coordinates here are normalised with the origin bottom left.</summary>
internal static class ImageGeometry
{
    /// <summary>Bottom-left normalised texture coordinates to the draw list's top-left ones.</summary>
    public static Vector2 ToDrawUv(Vector2 uv) => new(uv.X, 1f - uv.Y);

    public static void Sliced(UiDrawContext context, Texture? texture, Rect rect, Rect uv, Sprite sprite, float multiplier, bool fillCenter)
    {
        var b = sprite.Border;
        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        float left = b.X / multiplier, bottom = b.Y / multiplier, right = b.Z / multiplier, top = b.W / multiplier;
        // A rect smaller than its borders shrinks them in proportion rather than overlapping them.
        if (left + right > rect.Width && left + right > 0) { var k = rect.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > rect.Height && bottom + top > 0) { var k = rect.Height / (bottom + top); bottom *= k; top *= k; }
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                context.AddRect(texture, new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                    ToDrawUv(new Vector2(us[x], vs[y + 1])), ToDrawUv(new Vector2(us[x + 1], vs[y])), context.Color);
            }
    }

    public static void Filled(UiDrawContext context, Texture? texture, Rect rect, Rect uv, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0f) return;
        var geometry = new Mapping(rect, uv);
        switch (method)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var part = Linear(rect, method == FillMethod.Horizontal, origin != 0, amount);
                var partUv = geometry.Uv(part);
                context.AddRect(texture, part, ToDrawUv(new Vector2(partUv.XMin, partUv.YMax)), ToDrawUv(new Vector2(partUv.XMax, partUv.YMin)), context.Color);
                break;
            case FillMethod.Radial90:
                Radial90(context, texture, geometry, origin, amount, clockwise);
                break;
            case FillMethod.Radial180:
            {
                var outward = SideNormal180(origin);
                var pivot = SideMiddle(rect, outward);
                var into = -outward;
                var start = Rotate(into, !clockwise);
                Sector(context, texture, geometry, pivot, start, into, amount * 2f);
                Sector(context, texture, geometry, pivot, into, Rotate(into, clockwise), amount * 2f - 1f);
                break;
            }
            default:
            {
                var d = SideNormal360(origin);
                for (var i = 0; i < 4; i++)
                {
                    var next = Rotate(d, clockwise);
                    Sector(context, texture, geometry, rect.Center, d, next, amount * 4f - i);
                    d = next;
                }
                break;
            }
        }
    }

    private static Rect Linear(Rect r, bool horizontal, bool fromFar, float amount)
    {
        if (horizontal)
        {
            var w = r.Width * amount;
            return new Rect(fromFar ? r.XMax - w : r.XMin, r.Y, w, r.Height);
        }
        var h = r.Height * amount;
        return new Rect(r.X, fromFar ? r.YMax - h : r.YMin, r.Width, h);
    }

    private static void Radial90(UiDrawContext context, Texture? texture, Mapping m, int origin, float amount, bool clockwise)
    {
        var r = m.Rect;
        var (pivot, a, b) = (origin & 3) switch
        {
            0 => (r.Min, Vector2.UnitX, Vector2.UnitY),
            1 => (new Vector2(r.XMin, r.YMax), Vector2.UnitX, -Vector2.UnitY),
            2 => (r.Max, -Vector2.UnitX, -Vector2.UnitY),
            _ => (new Vector2(r.XMax, r.YMin), -Vector2.UnitX, Vector2.UnitY),
        };
        // Sweep from the edge whose quarter turn in the fill's sense reaches the other edge.
        if (Rotate(a, clockwise) != b) (a, b) = (b, a);
        Sector(context, texture, m, pivot, a, b, amount);
    }

    /// <summary>
    /// Fills the part of the rectangle spanned by <paramref name="from"/> and <paramref name="to"/>
    /// (axis directions from <paramref name="pivot"/> to the rect's edges, a quarter turn apart)
    /// swept from <paramref name="from"/> by <paramref name="amount"/> of the quarter turn.
    /// </summary>
    private static void Sector(UiDrawContext context, Texture? texture, Mapping m, Vector2 pivot, Vector2 from, Vector2 to, float amount)
    {
        if (amount <= 0f) return;
        amount = Math.Min(1f, amount);
        var p1 = pivot + from * Extent(m.Rect, pivot, from);
        var p3 = pivot + to * Extent(m.Rect, pivot, to);
        var p2 = p1 + p3 - pivot;
        // The angle is measured in the sector's own unit square, so every sector fills evenly.
        var angle = amount * MathF.PI / 2f;
        var beyondDiagonal = angle > MathF.PI / 4f;
        var hit = beyondDiagonal ? new Vector2(MathF.Tan(MathF.PI / 2f - angle), 1f) : new Vector2(1f, MathF.Tan(angle));
        var end = pivot + (p1 - pivot) * hit.X + (p3 - pivot) * hit.Y;
        var third = beyondDiagonal ? p2 : end;
        context.AddQuad(texture, pivot, p1, third, end, m.DrawUv(pivot), m.DrawUv(p1), m.DrawUv(third), m.DrawUv(end), context.Color);
    }

    private static float Extent(Rect r, Vector2 p, Vector2 d) =>
        d.X > 0 ? r.XMax - p.X : d.X < 0 ? p.X - r.XMin : d.Y > 0 ? r.YMax - p.Y : p.Y - r.YMin;

    /// <summary>A quarter turn as seen on a y-up screen.</summary>
    private static Vector2 Rotate(Vector2 d, bool clockwise) => clockwise ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X);

    private static Vector2 SideNormal180(int origin) => (origin & 3) switch
    {
        0 => -Vector2.UnitY,
        1 => -Vector2.UnitX,
        2 => Vector2.UnitY,
        _ => Vector2.UnitX,
    };

    private static Vector2 SideNormal360(int origin) => (origin & 3) switch
    {
        0 => -Vector2.UnitY,
        1 => Vector2.UnitX,
        2 => Vector2.UnitY,
        _ => -Vector2.UnitX,
    };

    private static Vector2 SideMiddle(Rect r, Vector2 normal) => r.Center + normal * r.Size * 0.5f;

    /// <summary>Maps local positions in the drawn rect to texture coordinates.</summary>
    private readonly struct Mapping(Rect rect, Rect uv)
    {
        public Rect Rect { get; } = rect;

        public Vector2 DrawUv(Vector2 p)
        {
            var t = new Vector2(Rect.Width != 0 ? (p.X - Rect.X) / Rect.Width : 0, Rect.Height != 0 ? (p.Y - Rect.Y) / Rect.Height : 0);
            return ToDrawUv(uv.PointAt(t));
        }

        public Rect Uv(Rect part)
        {
            var a = DrawUv(part.Min);
            var b = DrawUv(part.Max);
            // DrawUv flips v; flip back to bottom-left form.
            return Rect.FromMinMax(new Vector2(a.X, 1f - a.Y), new Vector2(b.X, 1f - b.Y));
        }
    }
}
