/*
 * Tests the SetText extensions for strings and numbers, written at once or typed out over time.
 * One label is created for each test, and Watch steps the engine while recording what that label
 * shows after each frame. The typing tests examine that record for growth, timing and leftovers of
 * an earlier write. Null and destroyed labels are covered as well.
 */
using Stage;
using Stage.Tweening;
using Stage.UI;

namespace OrvFramework.Tests.UI.Widgets;

/// <summary>The text writer: line breaks, number format and typing on the engine clock.</summary>
public sealed class TextHelperTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly Text _label;

    public TextHelperTests()
    {
        _app.Step();
        _label = new SceneObject("TxtLine").AddComponent<Text>();
    }

    public void Dispose() => _app.Dispose();

    /// <summary>What the label shows after each frame for <paramref name="seconds"/>.</summary>
    private List<(double Time, string Text)> Watch(double seconds)
    {
        var seen = new List<(double, string)>();
        var start = _app.Engine.Time.Time;
        // The small margin stops rounding in the summed frame times from adding one more frame.
        while (_app.Engine.Time.Time - start < seconds - 1e-9)
        {
            _app.Step();
            seen.Add((_app.Engine.Time.Time - start, _label.Content));
        }
        return seen;
    }

    /// <summary>
    /// In the second row two backslashes stand before the n. Only the one next to it belongs to the
    /// break, so the other remains in the text. Null is shown as empty text.
    /// </summary>
    [Theory]
    [InlineData(@"Late\nRight", "Late\nRight")]
    [InlineData(@"a\\nb", "a\\\nb")]
    [InlineData("已连接", "已连接")]
    [InlineData(null, "")]
    public void A_written_backslash_n_becomes_a_line_break(string? value, string shown)
    {
        _label.SetText(value);
        Assert.Equal(shown, _label.Content);
    }

    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(100f, "100")]
    [InlineData(1f / 3, "0.3333333")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(98.76543f, "98.76543")]
    public void Numbers_are_written_with_at_most_seven_significant_digits(float value, string shown)
    {
        _label.SetText(value);
        Assert.Equal(shown, _label.Content);
    }

    [Fact]
    public void Typing_ten_characters_over_half_a_second_grows_from_none_to_all()
    {
        (_label.Content, _label.RichText) = ("old", false);
        _label.SetText("0123456789", isAnima: true, time: 0.5f);
        // The old content is gone as soon as the call returns, before a frame has run.
        Assert.Equal("", _label.Content);
        var seen = Watch(0.6);

        // The shown text is passed as the expected start, so each sample must be a prefix of the
        // full string.
        Assert.All(seen, s => Assert.StartsWith(s.Text, "0123456789"));
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Text.Length >= p.First.Text.Length));
        // Half of the time should show about five of ten characters, with one either way for the
        // frame on which the sample falls.
        Assert.InRange(seen.First(s => s.Time >= 0.25 - 1e-6).Text.Length, 4, 6);
        Assert.Equal("0123456789", seen.First(s => s.Time >= 0.5 - 1e-6).Text);
        // The label was set to plain text above, so the write itself must have turned rich text
        // on.
        Assert.True(_label.RichText);
    }

    [Fact]
    public void A_scrambled_typing_shows_random_capitals_in_the_tail_the_same_way_each_time()
    {
        List<string> Run()
        {
            _label.SetText(@"ab\ncd", isAnima: true, time: 0.3f, ScrambleMode.Uppercase);
            return Watch(0.4).Select(s => s.Text).ToList();
        }
        var first = Run();
        // The second run must repeat the first frame by frame, so the random letters have to come
        // from a repeatable sequence.
        Assert.Equal(first, Run());
        Assert.Equal("ab\ncd", first[^1]);
        var partial = first.First(t => t != "ab\ncd" && t.Length > 0);
        // The line break keeps its place while the letters around it are scrambled, so the text
        // does not jump between one line and two.
        Assert.Equal('\n', partial[2]);
        Assert.Contains(partial, c => c is >= 'A' and <= 'Z');
        Assert.All(partial.Where((_, i) => i != 2), c => Assert.True(char.IsAsciiLetterUpper(c) || "abcd".Contains(c)));
    }

    [Fact]
    public void A_later_write_replaces_a_typing_still_running_on_the_text()
    {
        _label.SetText("A long opening line", isAnima: true, time: 0.5f);
        // Five frames leave the half-second typing unfinished when the plain write arrives.
        _app.Step(5);
        _label.SetText("Go");
        // Watching past the old end time would reveal a typing that went on writing over "Go".
        Watch(0.6);
        Assert.Equal("Go", _label.Content);

        _label.SetText("First", isAnima: true, time: 0.2f);
        _label.SetText("Second", isAnima: true, time: 0.2f);
        // Both typings start in the same frame with the same length, so the first would compete
        // with the second if it were not stopped.
        Assert.Equal("Second", Watch(0.3)[^1].Text);
    }

    [Fact]
    public void A_missing_or_destroyed_text_is_left_alone()
    {
        Text? none = null;
        none.SetText("x");
        none.SetText(1f, isAnima: true);
        StageObject.Destroy(_label.SceneObject);
        _app.Step();
        _label.SetText("x", isAnima: true);
        // Twenty frames give a typing wrongly started on the destroyed label time to write or to
        // log an error.
        _app.Step(20);
        Assert.Equal("", _label.Content);
        Assert.DoesNotContain(_app.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
