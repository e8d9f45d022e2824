using System.Drawing;
using System.Numerics;
using Stage.Text;

namespace Stage.UI.Charts;

/// <summary>
/// One line of a chart's text (a tick label, the empty-state line) with its own layout and glyph
/// quads, so a steady chart draws its labels from ready quads without allocating.
/// </summary>
internal sealed class ChartLabel
{
    private readonly TextLayout _layout = new();
    private readonly TextMesh _mesh = new();

    public string Text { get; set; } = "";

    /// <summary>The slot (x labels) or value (y labels) the label belongs to.</summary>
    public float At { get; set; }

    /// <summary>
    /// Draws the label in <paramref name="box"/> (local units) at <paramref name="align"/> of it,
    /// unwrapped, in <paramref name="color"/>; glyphs snap to whole screen pixels, where they are sharp.
    /// </summary>
    public void Draw(UiDrawContext context, FontLibrary fonts, Rect box, Vector2 align, float size, Color color)
    {
        if (Text.Length == 0 || size <= 0) return;
        _layout.Update(Text, new TextSettings(size, align, 1f, HorizontalOverflow.Overflow, VerticalOverflow.Overflow, RichText: false), box.Size, fonts);
        _mesh.Update(_layout, fonts.Atlas, context.PixelScale);
        var origin = new Vector2(box.XMin, box.YMax);
        var o = context.ToScreen(origin);
        var snap = new Vector2(MathF.Round(o.X), MathF.Round(o.Y)) - o;
        var tinted = context.Tinted(color);
        foreach (ref readonly var q in _mesh.Quads)
        {
            var tl = context.ToScreen(new Vector2(origin.X + q.Min.X, origin.Y + q.Max.Y)) + snap;
            var br = context.ToScreen(new Vector2(origin.X + q.Max.X, origin.Y + q.Min.Y)) + snap;
            var c = q.Colour ? new Color(1f, 1f, 1f, tinted.A) : tinted;
            context.DrawList.AddRect(q.Texture, RectangleF.FromLTRB(tl.X, tl.Y, br.X, br.Y), q.UvTopLeft, q.UvBottomRight, c);
        }
    }
}
