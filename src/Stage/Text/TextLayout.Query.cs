using System.Numerics;

namespace Stage.Text;

public sealed partial class TextLayout
{
    /// <summary>
    /// Where a caret before the character at <paramref name="sourceIndex"/> stands: x and baseline
    /// (rect top-left relative, y up, units) and its line. An index at a wrap point goes to the
    /// start of the next line.
    /// </summary>
    public Vector2 CaretPosition(int sourceIndex, out int line)
    {
        line = LineOf(sourceIndex);
        return _lineCount == 0 ? Vector2.Zero : new Vector2(XOnLine(line, sourceIndex), _lines[line].Baseline);
    }

    /// <summary>The x of a caret before <paramref name="sourceIndex"/> on <paramref name="line"/>; the line's end when the index lies past it.</summary>
    public float XOnLine(int line, int sourceIndex)
    {
        if ((uint)line >= (uint)_lineCount) return 0f;
        ref readonly var l = ref _lines[line];
        var x = l.X;
        for (var k = l.FirstGlyph; k < l.FirstGlyph + l.GlyphCount; k++)
        {
            ref readonly var g = ref _glyphs[k];
            if (g.Source >= sourceIndex) return g.X;
            x = g.X + g.Advance;
        }
        return x;
    }

    /// <summary>The line showing the character at <paramref name="sourceIndex"/> (clamped to the text).</summary>
    public int LineOf(int sourceIndex)
    {
        // Lines cover the text in order; an index where a wrapped line ends starts the next one.
        var line = 0;
        for (var l = 1; l < _lineCount && _lines[l].SourceStart <= sourceIndex; l++) line = l;
        return line;
    }

    /// <summary>The text index nearest to <paramref name="point"/> (rect top-left relative, y up, units): where a click puts the caret.</summary>
    public int SourceIndexAt(Vector2 point)
    {
        if (_lineCount == 0) return 0;
        var line = 0;
        for (var l = 0; l < VisibleLineCount; l++)
        {
            // The band of a line runs from half a step above its baseline to half a step below.
            line = l;
            if (point.Y >= _lines[l].Baseline - LineStep * 0.5f) break;
        }
        ref readonly var ln = ref _lines[line];
        for (var k = ln.FirstGlyph; k < ln.FirstGlyph + ln.GlyphCount; k++)
        {
            ref readonly var g = ref _glyphs[k];
            if (point.X < g.X + g.Advance * 0.5f) return g.Source;
        }
        var end = ln.FirstGlyph + ln.GlyphCount;
        // Past the end of a wrapped line: stay before its hanging space rather than jump to the next line.
        if (line + 1 < _lineCount && ln.SourceEnd == _lines[line + 1].SourceStart && ln.GlyphCount > 0)
        {
            ref readonly var last = ref _glyphs[end - 1];
            return CharClass.IsSpace(_text[last.Source]) ? last.Source : last.Source + last.SourceLength;
        }
        return ln.SourceEnd;
    }
}
