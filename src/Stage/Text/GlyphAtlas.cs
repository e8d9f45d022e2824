using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Stage.Assets;

namespace Stage.Text;

/// <summary>
/// Where a glyph bitmap lies in an atlas page and where it sits against the pen: <see cref="Left"/>
/// and <see cref="Top"/> place its top-left corner relative to the pen on the baseline (y up), all
/// in pixels of the size it was made at. <see cref="Texture"/> is null for glyphs with no ink (spaces).
/// <see cref="Colour"/> marks a glyph of a colour font: its cell holds its own colours, to draw untinted.
/// </summary>
public readonly record struct AtlasGlyph(Texture? Texture, Vector2 UvTopLeft, Vector2 UvBottomRight, float Left, float Top, float Width, float Height,
    bool Colour = false);

/// <summary>
/// Glyph bitmaps made on demand at the pixel size they are drawn (font size times the canvas scale,
/// so text is sharp at any window size) and packed into atlas textures: white, with coverage in
/// alpha, so a quad's vertex colour tints them. Glyphs of a colour font (emoji) keep their colours
/// in the same pages, so a line of mixed text is still one batch. Each glyph at each size is made
/// once; a full page starts a new one. Main thread only.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Largest pixel size glyphs are made at; bigger text scales these up.</summary>
    public const int MaxPixelSize = 256;

    // One pixel of clear border around each glyph, so smooth sampling never picks up a neighbour.
    private const int Pad = 1;
    private readonly FontLibrary _fonts;
    private readonly int _pageSize;
    private readonly List<Texture> _pages = new();
    private readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    private int _shelfY, _shelfHeight, _cursorX;

    public GlyphAtlas(FontLibrary fonts, int pageSize = 1024)
    {
        if (pageSize < MaxPixelSize * 2) throw new ArgumentOutOfRangeException(nameof(pageSize), $"Pages need at least {MaxPixelSize * 2} pixels a side.");
        _fonts = fonts;
        _pageSize = pageSize;
    }

    /// <summary>The atlas textures, oldest first.</summary>
    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>How many glyph bitmaps have been made (each glyph once per size).</summary>
    public int RasterisedCount { get; private set; }

    /// <summary>The pixel size to make glyphs at for text of <paramref name="fontSize"/> units drawn at <paramref name="pixelScale"/> pixels a unit.</summary>
    public static int PixelSizeFor(float fontSize, float pixelScale)
    {
        var px = fontSize * pixelScale;
        return float.IsFinite(px) ? Math.Clamp((int)MathF.Round(px), 1, MaxPixelSize) : 1;
    }

    /// <summary>The bitmap of <paramref name="glyph"/> at <paramref name="pixelSize"/> (clamped to 1..<see cref="MaxPixelSize"/>), made now if new.</summary>
    public AtlasGlyph Get(GlyphRef glyph, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (!glyph.IsVisible) return default;
        var key = ((long)glyph.Face << 40) | ((long)pixelSize << 16) | glyph.Glyph;
        if (_glyphs.TryGetValue(key, out var found)) return found;
        var made = Rasterise(_fonts.Faces[glyph.Face], glyph.Glyph, pixelSize);
        _glyphs[key] = made;
        return made;
    }

    private AtlasGlyph Rasterise(FontFace face, ushort glyph, int pixelSize)
    {
        RasterisedCount++;
        using var font = new SKFont(face.Typeface, pixelSize) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        return face.IsColour ? RasteriseColour(font, glyph) : RasteriseShape(font, glyph);
    }

    private AtlasGlyph RasteriseShape(SKFont font, ushort glyph)
    {
        using var path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty) return default;
        var (left, top, w, h) = CellFor(path.Bounds);
        var (page, x, y) = Place(w, h);

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
        }
        CopyCoverage(bitmap, page, x, y);
        return Cell(page, x, y, left, top, w, h, colour: false);
    }

    // Colour glyphs may be bitmaps with no outline, so they are drawn as text, not as a path.
    private AtlasGlyph RasteriseColour(SKFont font, ushort glyph)
    {
        ReadOnlySpan<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(glyphs, widths, bounds, null);
        if (bounds[0].IsEmpty) return default;
        var (left, top, w, h) = CellFor(bounds[0]);
        var (page, x, y) = Place(w, h);

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var blob = SKTextBlob.Create(MemoryMarshal.AsBytes(glyphs), SKTextEncoding.GlyphId, font, SKPoint.Empty))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black }) // layers in "the text colour" come out black
        {
            canvas.Clear(SKColors.Transparent);
            if (blob is not null) canvas.DrawText(blob, -left, -top, paint);
        }
        CopyColour(bitmap, page, x, y);
        return Cell(page, x, y, left, top, w, h, colour: true);
    }

    /// <summary>The padded pixel cell around <paramref name="bounds"/> (y down from the pen on the baseline), at most a page.</summary>
    private (int Left, int Top, int Width, int Height) CellFor(SKRect bounds)
    {
        var left = (int)MathF.Floor(bounds.Left) - Pad;
        var top = (int)MathF.Floor(bounds.Top) - Pad;
        var w = Math.Min((int)MathF.Ceiling(bounds.Right) + Pad - left, _pageSize);
        var h = Math.Min((int)MathF.Ceiling(bounds.Bottom) + Pad - top, _pageSize);
        return (left, top, w, h);
    }

    private AtlasGlyph Cell(Texture page, int x, int y, int left, int top, int w, int h, bool colour)
    {
        float size = _pageSize;
        // Bounds are y down from the baseline; the atlas glyph is y up.
        return new AtlasGlyph(page, new Vector2(x / size, y / size), new Vector2((x + w) / size, (y + h) / size), left, -top, w, h, colour);
    }

    /// <summary>Reserves a w x h cell: next on the current shelf, else a new shelf, else a new page.</summary>
    private (Texture Page, int X, int Y) Place(int w, int h)
    {
        if (_pages.Count == 0) NewPage();
        if (_cursorX + w > _pageSize)
        {
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfY + h > _pageSize) NewPage();
        var at = (_pages[^1], _cursorX, _shelfY);
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }

    private void NewPage()
    {
        var page = new Texture($"glyphs/{_pages.Count}", _pageSize, _pageSize);
        // White everywhere, clear alpha: smooth sampling at glyph edges blends towards white, not black.
        var px = page.Pixels!;
        for (var i = 0; i < px.Length; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
        page.MarkChanged();
        _pages.Add(page);
        _shelfY = _shelfHeight = _cursorX = 0;
    }

    private void CopyCoverage(SKBitmap bitmap, Texture page, int x, int y)
    {
        var src = bitmap.GetPixelSpan();
        var dst = page.Pixels!;
        var rowBytes = bitmap.RowBytes;
        for (var row = 0; row < bitmap.Height; row++)
        {
            var s = row * rowBytes;
            var d = ((y + row) * _pageSize + x) * 4 + 3;
            for (var col = 0; col < bitmap.Width; col++, d += 4) dst[d] = src[s + col];
        }
        page.MarkChanged();
    }

    /// <summary>Copies premultiplied colour into the page's straight alpha; clear pixels stay clear white like the rest of the page.</summary>
    private void CopyColour(SKBitmap bitmap, Texture page, int x, int y)
    {
        var src = bitmap.GetPixelSpan();
        var dst = page.Pixels!;
        var rowBytes = bitmap.RowBytes;
        for (var row = 0; row < bitmap.Height; row++)
        {
            var s = row * rowBytes;
            var d = ((y + row) * _pageSize + x) * 4;
            for (var col = 0; col < bitmap.Width; col++, s += 4, d += 4)
            {
                int a = src[s + 3];
                if (a == 0) continue;
                dst[d] = Unpremultiply(src[s], a);
                dst[d + 1] = Unpremultiply(src[s + 1], a);
                dst[d + 2] = Unpremultiply(src[s + 2], a);
                dst[d + 3] = (byte)a;
            }
        }
        page.MarkChanged();
    }

    private static byte Unpremultiply(byte c, int a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
