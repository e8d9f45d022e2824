using System.Numerics;

namespace Stage.Text;

public sealed partial class TextLayout
{
    // Rounding slack so a line exactly as wide as the rect does not wrap.
    private const float Slack = 0.01f;

    private float _pen, _hardPen, _hardWidth;
    private int _lineStart, _lineSource, _breakAt;

    private void Build()
    {
        var fonts = _fonts!;
        var s = _settings;
        var em = float.IsFinite(s.FontSize) && s.FontSize > 0 ? s.FontSize : 0f;
        var wrap = s.Horizontal == HorizontalOverflow.Wrap && _size.X > 0;
        _glyphCount = _lineCount = _colorDepth = 0;
        _pen = _hardPen = _hardWidth = 0;
        _lineStart = _lineSource = 0;
        _breakAt = -1;
        UnwrappedWidth = 0;
        var text = _text.AsSpan();
        var prev = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && s.RichText && ReadTag(text, ref i)) continue;
            if (c == '\r') continue;
            if (c == '\n')
            {
                EndLine(_glyphCount, i);
                EndHardLine();
                _lineSource = i + 1;
                prev = -1;
                continue;
            }
            var n = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var cp = n == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var glyph = fonts.Resolve(cp == '\t' ? ' ' : cp);
            var advance = glyph.Advance * em;
            if (wrap && prev >= 0)
            {
                if (CanBreakBetween(prev, cp)) _breakAt = _glyphCount;
                if (!CharClass.IsSpace(cp) && _pen + advance > _size.X + Slack) Wrap(cp, advance, i);
            }
            Add(glyph, advance, i, n);
            _hardPen += advance;
            if (!CharClass.IsSpace(cp)) _hardWidth = _hardPen;
            prev = cp;
            i += n - 1;
        }
        EndLine(_glyphCount, text.Length);
        EndHardLine();
        Place(fonts.Main, em);
    }

    /// <summary>True when a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    internal static bool CanBreakBetween(int before, int after)
    {
        // Spaces hang at the end of a line; closing marks stay with what they close; openers with what they open.
        if (CharClass.IsSpace(after) || CharClass.IsClosing(after) || CharClass.IsOpening(before)) return false;
        if (CharClass.IsSpace(before) || before is '-' or '\u2010' or '\u2013' or '\u2014') return true;
        return CharClass.IsCjk(before) || CharClass.IsCjk(after);
    }

    /// <summary>Starts a new line before the character about to be added, which does not fit.</summary>
    private void Wrap(int cp, float advance, int source)
    {
        if (_breakAt > _lineStart)
        {
            MoveToNewLine(_breakAt, source);
            if (_pen + advance <= _size.X + Slack || _glyphCount == _lineStart) return;
        }
        // No place to break: cut the word here; a closing mark rather hangs past the edge than starts a line.
        if (_glyphCount == _lineStart || CharClass.IsClosing(cp)) return;
        MoveToNewLine(_glyphCount, source);
    }

    /// <summary>Ends the line before glyph <paramref name="at"/>; the glyphs from there on (if any) open the next one.</summary>
    private void MoveToNewLine(int at, int nextSource)
    {
        var moved = at < _glyphCount;
        var shift = moved ? _glyphs[at].X : _pen;
        var pen = _pen;
        var start = moved ? _glyphs[at].Source : nextSource;
        EndLine(at, start);
        for (var k = at; k < _glyphCount; k++) _glyphs[k].X -= shift;
        _pen = pen - shift;
        _lineSource = start;
    }

    private void Add(GlyphRef glyph, float advance, int source, int length)
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        ref var g = ref _glyphs[_glyphCount++];
        g.Glyph = glyph;
        g.X = _pen;
        g.Advance = advance;
        g.Source = source;
        g.SourceLength = length;
        g.Line = _lineCount;
        g.HasTagColor = _colorDepth > 0;
        g.TagColor = _colorDepth > 0 ? _colors[_colorDepth - 1] : default;
        _pen += advance;
    }

    /// <summary>Closes the current line at glyph <paramref name="end"/>; the line shows the text up to <paramref name="sourceEnd"/>.</summary>
    private void EndLine(int end, int sourceEnd)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        var width = 0f;
        for (var k = end - 1; k >= _lineStart; k--)
        {
            if (CharClass.IsSpace(_text[_glyphs[k].Source])) continue;
            width = _glyphs[k].X + _glyphs[k].Advance;
            break;
        }
        for (var k = end; k < _glyphCount; k++) _glyphs[k].Line = _lineCount + 1;
        _lines[_lineCount++] = new TextLine
        {
            FirstGlyph = _lineStart,
            GlyphCount = end - _lineStart,
            Width = width,
            SourceStart = _lineSource,
            SourceEnd = sourceEnd,
        };
        _lineStart = end;
        _pen = 0;
        _breakAt = -1;
    }

    private void EndHardLine()
    {
        UnwrappedWidth = Math.Max(UnwrappedWidth, _hardWidth);
        _hardPen = _hardWidth = 0;
    }

    private bool ReadTag(ReadOnlySpan<char> text, ref int i)
    {
        if (!RichTextTags.TryRead(text, i, out var length, out var closing, out var color)) return false;
        if (closing)
        {
            if (_colorDepth == 0) return false; // a stray closing tag is shown, so the mistake is visible
            _colorDepth--;
        }
        else
        {
            if (_colorDepth == _colors.Length) Array.Resize(ref _colors, _colors.Length * 2);
            _colors[_colorDepth++] = color;
        }
        i += length - 1;
        return true;
    }

    /// <summary>Sets baselines, truncation and alignment once all lines are known.</summary>
    private void Place(FontFace main, float em)
    {
        var ascent = Ascent = main.Ascent * em;
        var descent = Descent = main.Descent * em;
        var spacing = float.IsFinite(_settings.LineSpacing) ? _settings.LineSpacing : 1f;
        LineStep = main.LineHeight * em * spacing;
        Height = ascent + descent + (_lineCount - 1) * LineStep;
        var visible = _lineCount;
        if (_settings.Vertical == VerticalOverflow.Truncate)
            while (visible > 1 && ascent + descent + (visible - 1) * LineStep > _size.Y + Slack) visible--;
        VisibleLineCount = visible;
        var block = ascent + descent + (visible - 1) * LineStep;
        var align = _settings.Align;
        var top = -(_size.Y - block) * (1f - align.Y);
        Width = 0;
        for (var l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            line.Baseline = top - ascent - l * LineStep;
            line.X = (_size.X - line.Width) * align.X;
            Width = Math.Max(Width, line.Width);
            for (var k = line.FirstGlyph; k < line.FirstGlyph + line.GlyphCount; k++)
            {
                _glyphs[k].X += line.X;
                _glyphs[k].Baseline = line.Baseline;
            }
        }
        MeasureInk(em);
    }

    /// <summary>The box around the outlines of the drawn glyphs, so a text knows whether it stays in its rect.</summary>
    private void MeasureInk(float em)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var g in VisibleGlyphs)
        {
            if (!g.Glyph.IsVisible || g.Glyph.InkMin.X > g.Glyph.InkMax.X) continue;
            var pen = new Vector2(g.X, g.Baseline);
            min = Vector2.Min(min, pen + g.Glyph.InkMin * em);
            max = Vector2.Max(max, pen + g.Glyph.InkMax * em);
        }
        InkMin = min;
        InkMax = max;
    }
}
