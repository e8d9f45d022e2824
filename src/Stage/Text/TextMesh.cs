using System.Numerics;
using Stage.Assets;

namespace Stage.Text;

/// <summary>One glyph quad: its corners in units relative to the rect's top left (y up), its atlas cell, and the glyph it draws.</summary>
public struct GlyphQuad
{
    public Texture Texture;
    public Vector2 Min;
    public Vector2 Max;
    public Vector2 UvTopLeft;
    public Vector2 UvBottomRight;
    /// <summary>Index into <see cref="TextLayout.Glyphs"/>.</summary>
    public int Glyph;
    /// <summary>The cell holds the glyph's own colours (an emoji): draw it white, with only the text's alpha.</summary>
    public bool Colour;
}

/// <summary>
/// The quads that draw the visible glyphs of a layout at one pixel size, kept until the layout or
/// the size changes, so drawing a steady text is a copy of ready quads.
/// </summary>
public sealed class TextMesh
{
    private GlyphQuad[] _quads = new GlyphQuad[32];
    private int _count;
    private TextLayout? _layout;
    private int _layoutVersion = -1;
    private int _pixelSize;
    private GlyphAtlas? _atlas;

    public ReadOnlySpan<GlyphQuad> Quads => _quads.AsSpan(0, _count);

    /// <summary>The pixel size glyphs were made at.</summary>
    public int PixelSize => _pixelSize;

    /// <summary>
    /// Makes the quads for <paramref name="layout"/> drawn at <paramref name="pixelScale"/> screen
    /// pixels a unit, making missing glyph bitmaps in <paramref name="atlas"/>; false when nothing changed.
    /// </summary>
    public bool Update(TextLayout layout, GlyphAtlas atlas, float pixelScale)
    {
        var em = layout.Settings.FontSize;
        var pixelSize = GlyphAtlas.PixelSizeFor(em, pixelScale);
        if (ReferenceEquals(layout, _layout) && layout.Version == _layoutVersion && pixelSize == _pixelSize && ReferenceEquals(atlas, _atlas))
            return false;
        _layout = layout;
        _layoutVersion = layout.Version;
        _pixelSize = pixelSize;
        _atlas = atlas;
        _count = 0;
        if (!(em > 0)) return true;
        // Atlas pixels to units: the bitmap was made at pixelSize pixels per em.
        var k = em / pixelSize;
        var glyphs = layout.VisibleGlyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.Glyph.IsVisible) continue;
            var cell = atlas.Get(g.Glyph, pixelSize);
            if (cell.Texture is null) continue;
            if (_count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
            var left = g.X + cell.Left * k;
            var top = g.Baseline + cell.Top * k;
            _quads[_count++] = new GlyphQuad
            {
                Texture = cell.Texture,
                Min = new Vector2(left, top - cell.Height * k),
                Max = new Vector2(left + cell.Width * k, top),
                UvTopLeft = cell.UvTopLeft,
                UvBottomRight = cell.UvBottomRight,
                Glyph = i,
                Colour = cell.Colour,
            };
        }
        return true;
    }
}
