using System.Numerics;
using Stage.Assets;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>
/// What a graphic draws with: its transform to screen pixels, its final colour and quad helpers.
/// Geometry is given in the graphic's local units (y up, as <see cref="RectTransform.Rect"/>);
/// texture coordinates are normalised with the origin at the texture's top left, as the draw list
/// takes them. One context is reused for every graphic of a frame.
/// </summary>
public sealed class UiDrawContext
{
    private Matrix4x4 _toScreen;
    private Color _tint = Color.White;

    internal UiDrawContext() { }

    /// <summary>The frame's draw list; quads added through the helpers land here in drawing order.</summary>
    public DrawList DrawList { get; private set; } = null!;

    /// <summary>Opacity inherited from canvas groups above the graphic, 0 to 1.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The graphic's colour times its tint times <see cref="Alpha"/>: what a plain quad is drawn in.</summary>
    public Color Color { get; private set; } = Color.White;

    /// <summary>Screen pixels per local unit (along the graphic's x axis): the resolution to rasterise art and glyphs at.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>The graphic's rect in local units.</summary>
    public Rect Rect { get; private set; }

    /// <summary>Local units to draw-list pixels for the graphic being drawn.</summary>
    internal Matrix4x4 ToScreenMatrix => _toScreen;

    internal void Begin(DrawList drawList) => DrawList = drawList;

    internal void Prepare(Graphic graphic, RectTransform rect, float alpha)
    {
        var world = rect.LocalToWorldMatrix;
        // UI screen space is y up from the bottom; the draw list is y down from the top.
        _toScreen = world * new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, DrawList.ScreenHeight, 0, 1);
        _tint = graphic.Tint;
        Alpha = alpha;
        Color = Tinted(graphic.Color);
        PixelScale = new Vector2(world.M11, world.M12).Length();
        Rect = rect.Rect;
    }

    /// <summary><paramref name="color"/> with the graphic's tint and inherited alpha applied (for per-glyph colours).</summary>
    public Color Tinted(Color color) => ColorMath.ScaleAlpha(ColorMath.Multiply(color, _tint), Alpha);

    /// <summary>A local point in draw-list pixels (origin top left, y down).</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _toScreen);

    /// <summary>Adds a quad covering the local rect <paramref name="local"/>; <paramref name="texture"/> null is solid colour.</summary>
    public void AddRect(Texture? texture, Rect local, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        var tl = ToScreen(new Vector2(local.XMin, local.YMax));
        var tr = ToScreen(new Vector2(local.XMax, local.YMax));
        var br = ToScreen(new Vector2(local.XMax, local.YMin));
        var bl = ToScreen(new Vector2(local.XMin, local.YMin));
        DrawList.AddQuad(texture, tl, tr, br, bl, uvTopLeft, uvBottomRight, color);
    }

    /// <summary>
    /// Adds a convex four-cornered shape given in local units in either winding, each corner with
    /// its own texture coordinate (repeat a corner for a triangle).
    /// </summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        var v0 = new Vertex(ToScreen(p0), uv0, color);
        var v1 = new Vertex(ToScreen(p1), uv1, color);
        var v2 = new Vertex(ToScreen(p2), uv2, color);
        var v3 = new Vertex(ToScreen(p3), uv3, color);
        // Keep the winding of rect quads (clockwise on a y-down screen) so backends may cull.
        if (SignedArea(v0.Position, v1.Position, v2.Position, v3.Position) < 0) DrawList.AddQuad(texture, v0, v3, v2, v1);
        else DrawList.AddQuad(texture, v0, v1, v2, v3);
    }

    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Cross(a, b) + Cross(b, c) + Cross(c, d) + Cross(d, a);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
