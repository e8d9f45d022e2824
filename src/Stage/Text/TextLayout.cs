using System.Numerics;

namespace Stage.Text;

/// <summary>
/// One placed character. <see cref="X"/> is the pen position from the rect's left edge and
/// <see cref="Baseline"/> the baseline from the rect's top edge (y up, so negative), in units.
/// <see cref="Source"/> is the character's index in the text (UTF-16; two for a surrogate pair).
/// </summary>
public struct LaidGlyph
{
    public GlyphRef Glyph;
    public float X;
    public float Baseline;
    public float Advance;
    public int Source;
    public int SourceLength;
    public int Line;
    /// <summary>Colour from the innermost colour tag around it; meaningful when <see cref="HasTagColor"/>.</summary>
    public Color TagColor;
    public bool HasTagColor;
}

/// <summary>
/// One line: its glyphs (<see cref="FirstGlyph"/>, <see cref="GlyphCount"/>), its width without
/// trailing spaces, where it starts (<see cref="X"/>, after alignment) and its baseline, in units;
/// and the text range it shows (<see cref="SourceStart"/> up to <see cref="SourceEnd"/>, which is
/// the line break or the next line's start).
/// </summary>
public struct TextLine
{
    public int FirstGlyph;
    public int GlyphCount;
    public float Width;
    public float X;
    public float Baseline;
    public int SourceStart;
    public int SourceEnd;
}

/// <summary>
/// Lays a text out in a rect: colour tags, line breaks, wrapping, alignment, line spacing and
/// truncation, with per-character advances from the fonts. <see cref="Update"/> does nothing when
/// text, settings, rect size and fonts are unchanged, and buffers are kept, so a steady frame
/// allocates nothing. Positions are relative to the rect's top-left corner, y up.
/// </summary>
public sealed partial class TextLayout
{
    private LaidGlyph[] _glyphs = new LaidGlyph[32];
    private TextLine[] _lines = new TextLine[4];
    private Color[] _colors = new Color[4];
    private int _glyphCount, _lineCount, _colorDepth;
    private string _text = "";
    private TextSettings _settings;
    private Vector2 _size;
    private FontLibrary? _fonts;
    private int _generation;
    private bool _valid;

    /// <summary>The characters laid out, in text order (all lines, visible or not).</summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>Every line, visible or not.</summary>
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>Lines drawn: all, or those that fit the rect's height when truncating (at least one).</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>Glyphs of the visible lines (they come first).</summary>
    public ReadOnlySpan<LaidGlyph> VisibleGlyphs =>
        VisibleLineCount == 0 ? default : _glyphs.AsSpan(0, _lines[VisibleLineCount - 1].FirstGlyph + _lines[VisibleLineCount - 1].GlyphCount);

    /// <summary>Width of the widest line as laid out, in units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, truncated or not, in units: what the text needs at this width.</summary>
    public float Height { get; private set; }

    /// <summary>Width of the widest line with no wrapping, in units: the text's preferred width.</summary>
    public float UnwrappedWidth { get; private set; }

    /// <summary>Height of the main face above the baseline, in units: the top of a caret or selection.</summary>
    public float Ascent { get; private set; }

    /// <summary>Depth of the main face below the baseline, in units.</summary>
    public float Descent { get; private set; }

    /// <summary>Baseline to baseline distance, in units.</summary>
    public float LineStep { get; private set; }

    /// <summary>
    /// Corners of the box around the outlines of the drawn glyphs, in units from the rect's top
    /// left, y up (before the rasteriser's rounding); min above max when nothing is drawn.
    /// </summary>
    public Vector2 InkMin { get; private set; }

    /// <inheritdoc cref="InkMin"/>
    public Vector2 InkMax { get; private set; }

    /// <summary>Changes each time the layout is rebuilt.</summary>
    public int Version { get; private set; }

    public string Text => _text;

    public TextSettings Settings => _settings;

    /// <summary>The rect size laid out for, in units.</summary>
    public Vector2 Size => _size;

    public FontLibrary? Fonts => _fonts;

    /// <summary>Lays <paramref name="text"/> out in a rect of <paramref name="size"/> units; false (and no work) when nothing changed.</summary>
    public bool Update(string? text, in TextSettings settings, Vector2 size, FontLibrary fonts)
    {
        text ??= "";
        if (_valid && settings == _settings && size == _size && ReferenceEquals(fonts, _fonts) && fonts.Generation == _generation
            && string.Equals(text, _text, StringComparison.Ordinal)) return false;
        _text = text;
        _settings = settings;
        _size = size;
        _fonts = fonts;
        _generation = fonts.Generation;
        _valid = true;
        Build();
        Version++;
        return true;
    }

    /// <summary>Forgets the last layout, so the next <see cref="Update"/> lays out again.</summary>
    public void Invalidate() => _valid = false;
}
