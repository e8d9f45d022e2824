/*
 * Pins down text that types itself out, both as a plain function and over time. TypingText.Compose
 * is called directly with a number of revealed characters, while the timed tests put a Swatch in a
 * TweenRig, start TweenText on it and read its text between steps. The timed runs spread nine
 * characters over 0.9 seconds, so a tenth of a second reveals one.
 */
using System.Text.RegularExpressions;
using Stage.Tweening;

namespace Stage.Tests.Tweening;

public class TypingTests
{
    /// <summary>
    /// Nine characters count here: "Hi ", "red", the line break and "ok". The two tags count for
    /// none.
    /// </summary>
    private const string Text = "Hi <color=#ff0000>red</color>\nok";

    public static TheoryData<string, int, string> Reveals => new()
    {
        { Text, 0, "" },
        { Text, 2, "Hi" },
        { Text, 4, "Hi <color=#ff0000>r</color>" },   // an open colour is closed
        { Text, 6, "Hi <color=#ff0000>red</color>" },
        { Text, 7, "Hi <color=#ff0000>red</color>\n" },
        { Text, 9, Text },
        { "a\U0001F600b", 2, "a\U0001F600" },          // a surrogate pair is one character
        { "a\\nb", 2, "a\\n" },                        // a written line break is never split
        { "1<color=red 2", 3, "1<c" },                 // not a tag: plain text
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void Without_scramble_the_text_grows_with_tags_kept_whole(string text, int revealed, string shown) =>
        Assert.Equal(shown, new TypingText(text).Compose(revealed, null, 0));

    public static TheoryData<ScrambleMode, string> Sets => new()
    {
        { ScrambleMode.All, "[A-Za-z0-9]" },
        { ScrambleMode.Uppercase, "[A-Z]" },
        { ScrambleMode.Lowercase, "[a-z]" },
        { ScrambleMode.Numerals, "[0-9]" },
        { ScrambleMode.Custom, "[天地人]" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Scrambled_tails_use_the_set_keep_tags_and_line_breaks_and_repeat_exactly(ScrambleMode mode, string set)
    {
        var frames = Type(mode, seed: 7);
        // 0.1 s per character: four shown after four frames, the rest scrambled in place.
        Assert.Matches(new Regex($"^Hi <color=#ff0000>r{set}{{2}}</color>\n{set}{{2}}$"), frames[3]);
        // With nothing revealed the whole text is scrambled, yet the space, the tags and the line
        // break keep their places.
        Assert.Matches(new Regex($"^{set}{{2}} <color=#ff0000>{set}{{3}}</color>\n{set}{{2}}$"), new TypingText(Text).Compose(0, SetOf(mode), 7));
        Assert.Equal(Text, frames[^1]);
        Assert.Equal(frames, Type(mode, seed: 7));
        Assert.NotEqual(frames, Type(mode, seed: 8));
    }

    [Fact]
    public void Typing_runs_on_engine_time_backwards_too()
    {
        using var rig = new TweenRig();
        var label = rig.Object.AddComponent<Swatch>();
        // Auto kill is off because the same tween is played backwards after it has finished.
        var tween = label.TweenText(Text, 0.9f).SetAutoKill(false);
        Assert.Equal(9, tween.Length);
        // Half a second reveals five characters: H, i, the space, r and e.
        rig.Play(0.5);
        Assert.Equal("Hi <color=#ff0000>re</color>", label.Text);
        rig.Play(0.5);
        Assert.Equal(Text, label.Text);
        tween.PlayBackwards();
        // Going back 0.8 of the 0.9 seconds leaves 0.1, which is one character.
        rig.Play(0.8);
        Assert.Equal("H", label.Text);
        rig.Play(0.1);
        Assert.Equal("", label.Text);
    }

    /// <summary>
    /// Returns the label's text after each of nine 0.1 second steps, so index 3 has four characters
    /// revealed and the last has them all.
    /// </summary>
    private static List<string> Type(ScrambleMode mode, int seed)
    {
        using var rig = new TweenRig();
        var label = rig.Object.AddComponent<Swatch>();
        label.TweenText(Text, 0.9f, mode, "天地人").SetSeed(seed);
        var frames = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            rig.Host.Step(0.1);
            frames.Add(label.Text);
        }
        return frames;
    }

    /// <summary>
    /// The default case, used for All, is a small sample whose letters and digits all fit the wider
    /// pattern the test matches.
    /// </summary>
    private static System.Text.Rune[] SetOf(ScrambleMode mode) => mode switch
    {
        ScrambleMode.Uppercase => Runes("ABCDEFGHIJKLMNOPQRSTUVWXYZ"),
        ScrambleMode.Lowercase => Runes("abcdefghijklmnopqrstuvwxyz"),
        ScrambleMode.Numerals => Runes("0123456789"),
        ScrambleMode.Custom => Runes("天地人"),
        _ => Runes("ABCabc012"),
    };

    private static System.Text.Rune[] Runes(string s) => s.EnumerateRunes().ToArray();
}
