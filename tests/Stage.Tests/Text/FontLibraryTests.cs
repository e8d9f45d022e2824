/*
 * Checks how FontLibrary picks a face for each character and how that choice shapes measured text.
 * Resolve returns a face index, starting from the main face at 0 and adding fallback faces as
 * characters need them; Lay then builds a layout whose width is compared with summed advances.
 * Some tests use the machine's own fonts behind a Require call, while others pass in a font source
 * lacking CJK or emoji fonts to test the warnings. The last ones replace the main face and check
 * that layouts notice.
 */
using Stage.Text;
using Stage.Tests.Assets;
using static Stage.Tests.Text.TextFixtures;

namespace Stage.Tests.Text;

public class FontLibraryTests
{
    [Fact]
    public void A_line_mixing_latin_and_chinese_takes_each_character_from_a_face_that_has_it()
    {
        RequireCjkFont();
        var fonts = new FontLibrary();
        var latin = fonts.Resolve('H');
        var han = fonts.Resolve('世');

        Assert.Equal(0, latin.Face);
        Assert.NotEqual(0, han.Face);
        Assert.False(latin.Missing || han.Missing);
        // Glyph 0 is the font's missing-glyph box, so any other number means the face really draws
        // this character.
        Assert.NotEqual(0, fonts.Faces[han.Face].GlyphFor('世'));
        // Later CJK characters reuse the fallback face already found.
        Assert.Equal(han.Face, fonts.Resolve('界').Face);
        // The main face and one fallback: a second Chinese character must not open another face.
        Assert.Equal(2, fonts.Faces.Count);
    }

    [Fact]
    public void Chinese_and_latin_lines_measure_by_their_advances()
    {
        RequireCjkFont();
        var fonts = new FontLibrary();

        var chinese = Lay("中文测试", 0, 20, fonts, wrap: HorizontalOverflow.Overflow);
        var latin = Lay("Hello", 0, 20, fonts, wrap: HorizontalOverflow.Overflow);
        var mixed = Lay("Hello 世界", 0, 20, fonts, wrap: HorizontalOverflow.Overflow);

        // Ideographs are full width: one em each.
        Assert.Equal(80f, chinese.Width, 1f);
        Assert.Equal(Advances(fonts, "Hello", 20), latin.Width, 3);
        Assert.InRange(latin.Width, 40f, 70f);
        Assert.Equal(Advances(fonts, "Hello ", 20) + Advances(fonts, "世界", 20), mixed.Width, 3);
        // With overflow allowed nothing wraps, so the two widths must agree.
        Assert.Equal(mixed.Width, mixed.UnwrappedWidth, 3);
        var main = fonts.Main;
        // Line height comes from the main face, even though these glyphs are drawn from a
        // fallback. Ascent and Descent are fractions of the em, hence the factor 20.
        Assert.Equal((main.Ascent + main.Descent) * 20, chinese.Height, 3);
    }

    [Fact]
    public void Without_a_cjk_font_one_line_names_the_package_and_the_text_still_measures()
    {
        var engine = new Engine();
        var system = new NoCjkFonts();
        var fonts = new FontLibrary(engine.Log, system);

        var layout = Lay("Hi 你好，世界", 0, 20, fonts, wrap: HorizontalOverflow.Overflow);
        // The second text brings new missing characters, which must not add a second warning.
        Lay("再见", 0, 20, fonts);

        var lines = engine.Log.Entries.Where(e => e.Text.Contains("fonts-wqy-microhei")).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Contains("fonts-noto-cjk", lines[0].Text);
        // Each missing CJK character still takes a full em, so layouts keep their shape.
        Assert.Equal(Advances(fonts, "Hi ", 20) + 5 * 20f, layout.Width, 3);
        Assert.True(fonts.Resolve('你').Missing);
        // The seven are five from the first text, counting the full-width comma, and two from the
        // second. Resolving 你 again just above is answered from the cache.
        Assert.Equal(7, system.CjkLookups); // each distinct character asked once, then cached
    }

    [Fact]
    public void Without_an_emoji_font_one_line_names_the_package()
    {
        var engine = new Engine();
        var fonts = new FontLibrary(engine.Log, new NoEmojiFonts());
        Lay("小明🥁🎵", 0, 20, fonts);
        // Another missing emoji in a later layout must not repeat the warning.
        Lay("☀", 0, 20, fonts);
        var line = Assert.Single(engine.Log.Entries, e => e.Text.Contains("emoji", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("fonts-noto-color-emoji", line.Text);
        Assert.True(fonts.Resolve(0x1F941).Missing);
    }

    [Fact]
    public void An_emoji_prefers_the_colour_font_to_a_plain_face_that_has_it()
    {
        RequireEmojiFont();
        var fonts = new FontLibrary();

        // The usual default face has plain smileys of its own; the colour one must still win.
        var smile = fonts.Resolve(0x1F600);
        var drum = fonts.Resolve(0x1F941);

        Assert.True(fonts.Faces[smile.Face].IsColour, $"drawn from {fonts.Faces[smile.Face]}");
        Assert.Equal(smile.Face, drum.Face);
        // Finding a colour face must not make it the main one, or ordinary text would change with
        // it.
        Assert.False(fonts.Main.IsColour);
    }

    [Fact]
    public void A_configured_font_from_a_file_or_the_assets_becomes_the_main_face()
    {
        var engine = new Engine();
        var bytes = DefaultFontBytes();
        using var folder = new AssetFolder().With("Fonts/Body.ttf", bytes).With("Fonts/Broken.ttf", "not a font");
        // The same font bytes are offered in two ways: as a file given by its full path, and as an
        // asset read through a store.
        var file = Path.Combine(folder.Outer, "body.ttf");
        File.WriteAllBytes(file, bytes);
        var fonts = new FontLibrary(engine.Log);
        var before = fonts.Generation;

        Assert.True(fonts.UseFont(file));
        Assert.Equal(file, fonts.Main.Source);
        Assert.True(fonts.UseFont("Fonts/Body.ttf", folder.Store(engine)));
        Assert.Equal("Fonts/Body.ttf", fonts.Main.Source);
        // Each successful change raises Generation by one, which lets users of the library see
        // that cached layouts are out of date.
        Assert.Equal(before + 2, fonts.Generation);

        Assert.False(fonts.UseFont("Fonts/Broken.ttf", folder.Store(engine)));
        Assert.False(fonts.UseFont(Path.Combine(folder.Outer, "nothing.ttf")));
        // A font that cannot be read or found leaves the last good face in place, and each of the
        // two failures logs one warning.
        Assert.Equal("Fonts/Body.ttf", fonts.Main.Source);
        Assert.Equal(2, engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("could not be used")));
        Assert.False(fonts.Resolve('A').Missing);
    }

    [Fact]
    public void Changing_the_main_face_lays_out_again()
    {
        var fonts = new FontLibrary();
        var layout = new TextLayout();
        var settings = TextSettings.Default;
        Assert.True(layout.Update("abc", settings, new(100, 50), fonts));
        // Update returns true only when it had to lay out again; the same text, settings, size and
        // fonts give false.
        Assert.False(layout.Update("abc", settings, new(100, 50), fonts));

        // The text and box stay the same, so only the change of face can cause the new layout
        // below.
        fonts.UseFont(DefaultFontBytes(), "copy");

        Assert.True(layout.Update("abc", settings, new(100, 50), fonts));
    }

    /// <summary>
    /// Reads the system's default typeface into memory, giving the tests a valid font without
    /// shipping one. It needs a default typeface on the machine and fails on null if there is none.
    /// </summary>
    private static byte[] DefaultFontBytes()
    {
        using var stream = SystemFonts.Instance.DefaultTypeface()!.OpenStream();
        var bytes = new byte[stream.Length];
        stream.Read(bytes, bytes.Length);
        return bytes;
    }
}
