/*
 * Checks how TextLayout breaks text into lines, colours, aligns and measures it, cuts it off at a
 * height and maps text indices to positions. Most tests lay out a string with Lay and compare
 * LinesOf, which gives the line texts joined by "|". Widths are measured with Advances at size 20,
 * the size the layouts use, so the expected breaks depend on the loaded font and not on fixed
 * numbers. The test for unchanged text calls Update on one TextLayout itself, because it is about
 * what that instance keeps between calls.
 */
using System.Numerics;
using Stage.Text;
using static Stage.Tests.Text.TextFixtures;

namespace Stage.Tests.Text;

public class TextLayoutTests
{
    [Theory]
    [InlineData("aaa bbb ccc", "aaa bbb", "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", "aaa bb", "aaa|bbb|ccc")]
    [InlineData("aaa bbb ccc", "aab", "aaa|bb|b|ccc")] // "bbb" is wider than "aab"
    [InlineData("aaa   bbb", "bbb", "aaa|bbb")] // spaces hang at the end of the line
    [InlineData("well-known words", "well-kno", "well-|known|words")]
    [InlineData("abcdefghij", "abcd", "abcd|efgh|ij")] // a word longer than the line is cut
    [InlineData("Stop, go", "Stop", "Stop,|go")] // closing marks hang rather than start a line
    [InlineData("one\ntwo\r\n\nthree", "one two three", "one|two||three")]
    [InlineData("中文字符测试", "中文字", "中文字|符测试")]
    [InlineData("你好，世界。", "你好", "你|好，|世|界。")] // no line starts with "，" or "。"
    [InlineData("Hello 世界", "Hello 世", "Hello 世|界")]
    [InlineData("买（苹果）吧", "买（", "买|（苹|果）|吧")] // an opening bracket stays with what it opens
    public void Lines_wrap_at_spaces_and_hyphens_and_between_cjk_characters(string text, string fits, string expected)
    {
        // Only rows with CJK characters ask for the CJK font, so the Latin rows do not depend on
        // one.
        if (text.Any(c => CharClass.IsCjk(c))) RequireCjkFont();
        // The line is as wide as the sample in fits, plus half a unit so that float rounding
        // cannot push out text that fits exactly. With "aaa bb" a line has room for "aaa" but not
        // for "aaa bbb", so each word gets its own line.
        var width = Advances(Fonts, fits, 20) + 0.5f;

        Assert.Equal(expected, LinesOf(Lay(text, width)));
    }

    [Fact]
    public void Overflow_keeps_lines_whole_and_unwrapped_width_is_the_widest_hard_line()
    {
        var narrow = Advances(Fonts, "bbb", 20) + 0.5f; // the widest word
        var wrapped = Lay("aaa bbb ccc\nd", narrow);
        var overflow = Lay("aaa bbb ccc\nd", narrow, wrap: HorizontalOverflow.Overflow);

        Assert.Equal("aaa|bbb|ccc|d", LinesOf(wrapped));
        Assert.Equal("aaa bbb ccc|d", LinesOf(overflow));
        // The unwrapped width ignores the wrapping: it is that of "aaa bbb ccc" even though no
        // wrapped line is wider than "bbb".
        Assert.Equal(Advances(Fonts, "aaa bbb ccc", 20), wrapped.UnwrappedWidth, 3);
        Assert.Equal(wrapped.UnwrappedWidth, overflow.Width, 3);
        Assert.True(wrapped.Width <= narrow);
        // Four lines against two differ in height by two line steps; adding one step of the
        // two-line layout makes three.
        Assert.Equal(wrapped.LineStep * 3, wrapped.Height - overflow.Height + overflow.LineStep, 3);
    }

    [Fact]
    public void Colour_tags_nest_and_are_not_shown()
    {
        // The inner tag is in capitals and has its value in quotes, so both spellings have to be
        // read as the same tag.
        var layout = Lay("a<color=#ff0000>b<COLOR=\"#00ff0080\">c</color>d</color>e", 1000);

        Assert.Equal("abcde", LinesOf(layout));
        var g = layout.Glyphs;
        Assert.False(g[0].HasTagColor);
        Assert.Equal(new Color(1, 0, 0), g[1].TagColor);
        // The fourth hex pair is alpha: 80 is 128, which gives 128 / 255, about 0.5.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), g[2].TagColor);
        // Closing the inner tag brings back the colour of the tag around it, so "d" is red again
        // and not untagged.
        Assert.Equal(new Color(1, 0, 0), g[3].TagColor);
        Assert.False(g[4].HasTagColor);
    }

    [Theory]
    [InlineData("x</color>y", true, "x</color>y")] // a stray closing tag stays visible
    [InlineData("<color=red>z", true, "<color=red>z")]
    [InlineData("<color=#12345>z", true, "<color=#12345>z")]
    [InlineData("<color=#ff0000>z</color>", false, "<color=#ff0000>z</color>")]
    [InlineData("<b>z</b>", true, "<b>z</b>")]
    public void Text_that_is_not_a_colour_tag_shows_as_typed(string text, bool rich, string shown)
    {
        var layout = Lay(text, 1000, rich: rich);

        Assert.Equal(shown, LinesOf(layout));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.False(g.HasTagColor));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    public void Alignment_places_each_line_and_the_block_in_the_rect(float ax, float ay)
    {
        // The two lines differ in width, so a layout that aligned the block as a whole would fail
        // for the shorter one.
        var layout = Lay("ab\nabcd", 200, height: 100, align: new Vector2(ax, ay));
        var main = Fonts.Main;
        // The top of the rect is 0 and y falls downwards. With ay 1 the block starts at 0; with ay
        // 0 it starts at -(100 - Height), so its bottom lies on -100.
        var blockTop = -(100 - layout.Height) * (1 - ay);

        for (var l = 0; l < 2; l++)
        {
            var line = layout.Lines[l];
            Assert.Equal((200 - line.Width) * ax, line.X, 3);
            // The first baseline is one ascent below the top of the block, and each later line is
            // one line step further down.
            Assert.Equal(blockTop - main.Ascent * 20 - l * layout.LineStep, line.Baseline, 3);
            Assert.Equal(line.X, layout.Glyphs[line.FirstGlyph].X, 3);
        }
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var single = Lay("a\nb", 100);
        var twice = Lay("a\nb", 100, spacing: 2f);

        Assert.Equal(Fonts.Main.LineHeight * 20, single.Lines[0].Baseline - single.Lines[1].Baseline, 3);
        Assert.Equal(2 * single.LineStep, twice.Lines[0].Baseline - twice.Lines[1].Baseline, 3);
        // Two lines have one gap between them. Doubling the spacing adds one single step to the
        // height, and the first line itself does not grow.
        Assert.Equal(single.Height + single.LineStep, twice.Height, 3);
    }

    [Fact]
    public void Truncation_draws_only_the_lines_that_fit_but_measures_them_all()
    {
        var probe = Lay("1\n2\n3", 100);
        // The height of two lines is that of three less one step; the 0.1 keeps rounding from
        // dropping the second line.
        var twoLines = probe.Height - probe.LineStep + 0.1f;

        var truncated = Lay("1\n2\n3", 100, height: twoLines, vertical: VerticalOverflow.Truncate);
        var none = Lay("1\n2\n3", 100, height: 0, vertical: VerticalOverflow.Truncate);
        var overflow = Lay("1\n2\n3", 100, height: twoLines, vertical: VerticalOverflow.Overflow);

        Assert.Equal(2, truncated.VisibleLineCount);
        Assert.Equal("1|2", LinesOf(truncated, visibleOnly: true));
        Assert.Equal(2, truncated.VisibleGlyphs.Length);
        // Height still covers all three lines, so a caller can tell from it how much room the
        // whole text needs.
        Assert.Equal(probe.Height, truncated.Height, 3);
        Assert.Equal(1, none.VisibleLineCount); // the first line always shows
        Assert.Equal(3, overflow.VisibleLineCount);
    }

    /// <summary>
    /// Update tells by its result whether it laid the text out again. Text is compared by content,
    /// while one more unit of width or another line spacing is enough for a new layout.
    /// </summary>
    [Fact]
    public void An_unchanged_text_is_not_laid_out_again()
    {
        var layout = new TextLayout();
        var settings = TextSettings.Default with { FontSize = 18 };
        var text = "Practice makes <color=#ff8800>perfect</color>";
        layout.Update(text, settings, new Vector2(120, 60), Fonts);
        var version = layout.Version;
        var same = new string(text.AsSpan()); // equal but not the same instance
        layout.Update(same, settings, new Vector2(120, 60), Fonts); // first comparison: the runtime makes its comparers

        var changed = false;
        // The results are gathered with |=, so a single new layout among the hundred calls fails
        // the test.
        for (var i = 0; i < 100; i++) changed |= layout.Update(same, settings, new Vector2(120, 60), Fonts);

        Assert.False(changed);
        Assert.Equal(version, layout.Version);
        Assert.True(layout.Update(text, settings, new Vector2(121, 60), Fonts));
        Assert.True(layout.Update(text, settings with { LineSpacing = 1.5f }, new Vector2(121, 60), Fonts));
    }

    [Fact]
    public void Carets_and_hits_map_between_text_indices_and_positions()
    {
        var width = Advances(Fonts, "ab cd", 20) + 0.5f;
        // Source indices: "ab" is 0 and 1, a space 2, "cd" 3 and 4, a space 5, "ef" 6 and 7, the
        // line break 8, "gh" 9 and 10, and 11 is the end of the text.
        var layout = Lay("ab cd ef\ngh", width);
        Assert.Equal("ab cd|ef|gh", LinesOf(layout));
        var g = layout.Glyphs;

        Assert.Equal(new Vector2(0, layout.Lines[0].Baseline), layout.CaretPosition(0, out var l0));
        Assert.Equal(0, l0);
        Assert.Equal(g[1].X, layout.CaretPosition(1, out _).X, 3);
        layout.CaretPosition(6, out var wrapped); // "ef" starts the second line
        Assert.Equal(1, wrapped);
        var endOfEf = layout.CaretPosition(8, out var l1); // before the line break
        // Spaces have glyphs too, so g[7] is the "f", and the caret at 8 stands at its right edge.
        Assert.Equal((1, g[7].X + g[7].Advance), (l1, endOfEf.X));
        Assert.Equal(2, layout.LineOf(11));

        // A hit goes to the nearer side of the glyph: 40% across "b" gives the index before it,
        // 60% the one after it.
        Assert.Equal(1, layout.SourceIndexAt(new Vector2(g[1].X + g[1].Advance * 0.4f, layout.Lines[0].Baseline)));
        Assert.Equal(2, layout.SourceIndexAt(new Vector2(g[1].X + g[1].Advance * 0.6f, layout.Lines[0].Baseline)));
        Assert.Equal(7, layout.SourceIndexAt(new Vector2(g[6].X + g[6].Advance * 0.6f, layout.Lines[1].Baseline + 2)));
        // Far to the right of a line the hit is the end of that line, 8, and not the start of the
        // next.
        Assert.Equal(8, layout.SourceIndexAt(new Vector2(500, layout.Lines[1].Baseline)));
        // A point far below the text falls to the last line, and being far right as well it gives
        // the end of the text.
        Assert.Equal(11, layout.SourceIndexAt(new Vector2(500, -1000)));
    }
}
