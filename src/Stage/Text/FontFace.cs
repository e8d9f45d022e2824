using System.Numerics;
using SkiaSharp;

namespace Stage.Text;

/// <summary>
/// One typeface in a <see cref="FontLibrary"/> with its metrics per unit of font size (multiply by
/// the font size for units). Advances are linear (unhinted) so a layout is the same at any scale.
/// </summary>
public sealed class FontFace : IDisposable
{
    // Metrics are read at a comfortable size and scaled down: exact for linear metrics.
    private const float MeasureSize = 256f;
    private readonly SKFont _measure;

    internal FontFace(SKTypeface typeface, int index, string source)
    {
        Typeface = typeface;
        Index = index;
        Source = source;
        _measure = new SKFont(typeface, MeasureSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
        var m = _measure.Metrics;
        Ascent = -m.Ascent / MeasureSize;
        Descent = m.Descent / MeasureSize;
        Leading = Math.Max(0f, m.Leading / MeasureSize);
        IsColour = IsColourFont(typeface);
    }

    /// <summary>Releases the measuring font; the library calls this when the face is replaced or the engine shuts down.</summary>
    public void Dispose() => _measure.Dispose();

    /// <summary>Position of this face in its library; glyph references carry it.</summary>
    public int Index { get; }

    public string FamilyName => Typeface.FamilyName;

    /// <summary>Where the face came from: a file path, an asset path or "system".</summary>
    public string Source { get; }

    /// <summary>Height above the baseline, per unit of font size, positive.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, per unit of font size, positive.</summary>
    public float Descent { get; }

    /// <summary>Extra gap between lines, per unit of font size.</summary>
    public float Leading { get; }

    /// <summary>Baseline to baseline distance at line spacing 1, per unit of font size.</summary>
    public float LineHeight => Ascent + Descent + Leading;

    /// <summary>True for a colour font (emoji): its glyphs are kept in colour and drawn untinted.</summary>
    public bool IsColour { get; }

    internal SKTypeface Typeface { get; }

    /// <summary>The glyph id for <paramref name="codePoint"/>; 0 when the face lacks it.</summary>
    internal ushort GlyphFor(int codePoint) => _measure.GetGlyph(codePoint);

    /// <summary>The advance of <paramref name="glyph"/> per unit of font size.</summary>
    internal float AdvanceOf(ushort glyph)
    {
        ReadOnlySpan<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        _measure.GetGlyphWidths(glyphs, widths, Span<SKRect>.Empty, null);
        return widths[0] / MeasureSize;
    }

    /// <summary>
    /// The outline's bounds around the pen on the baseline, per unit of font size, y up (unhinted):
    /// where the glyph can put ink, before the rasteriser's rounding. Empty (min above max) for none.
    /// </summary>
    internal (Vector2 Min, Vector2 Max) InkOf(ushort glyph)
    {
        ReadOnlySpan<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        _measure.GetGlyphWidths(glyphs, widths, bounds, null);
        var b = bounds[0];
        if (b.IsEmpty) return (Vector2.One, Vector2.Zero);
        return (new Vector2(b.Left, -b.Bottom) / MeasureSize, new Vector2(b.Right, -b.Top) / MeasureSize);
    }

    public override string ToString() => $"{FamilyName} ({Source})";

    // The colour glyph formats the rasteriser draws: layered outlines, embedded bitmaps, Apple's bitmaps.
    private static readonly uint[] _colourTables = [Tag("COLR"), Tag("CBDT"), Tag("sbix")];

    internal static bool IsColourFont(SKTypeface typeface)
    {
        foreach (var tag in typeface.GetTableTags() ?? [])
            if (Array.IndexOf(_colourTables, tag) >= 0) return true;
        return false;
    }

    private static uint Tag(string name) => (uint)name[0] << 24 | (uint)name[1] << 16 | (uint)name[2] << 8 | name[3];
}

/// <summary>
/// A resolved character: the face and glyph that draw it and its advance per unit of font size.
/// <see cref="Missing"/> marks a character no face has (drawn as the main face's box, still measured).
/// </summary>
public readonly record struct GlyphRef(int Face, ushort Glyph, float Advance, bool Missing = false)
{
    /// <summary>Where the glyph's outline lies around the pen on the baseline, per unit of font size, y up; min above max for no ink.</summary>
    public Vector2 InkMin { get; init; } = Vector2.One;

    /// <inheritdoc cref="InkMin"/>
    public Vector2 InkMax { get; init; }

    /// <summary>False for what draws nothing (control characters); the missing box is drawn.</summary>
    public bool IsVisible => Glyph != 0 || Missing;
}
