/*
 * Tests the text label from its settings to the vertices it draws: position, colour, emoji,
 * preferred size, templates and glyph reuse. A test places a label with the Label helper, steps
 * the rig so that layout and drawing run, then reads the draw list. GlyphQuads turns that list
 * into one record per drawn glyph, leaving out solid boxes, which use the white texture. Draw
 * positions run down from the top of the screen while GetScreenRect runs up, so a test that
 * compares the two must flip y.
 */
using System.Numerics;
using Stage.Assets;
using Stage.Hosts;
using Stage.Templates;
using Stage.Testing;
using Stage.Tests.Assets;
using Stage.Tests.UI;
using Stage.UI;
using Stage.Text;
using Label = Stage.UI.Text;
using static Stage.Tests.Text.TextFixtures;

namespace Stage.Tests.Text;

public class TextComponentTests
{
    [Fact]
    public void A_label_draws_its_glyphs_at_screen_resolution_inside_its_rect()
    {
        // Twice the reference size: glyphs are made at twice the font size, and land in the rect.
        using var rig = new UiRig(1440, 2560);
        var label = Label(rig, "Hi!", new Vector2(200, 60), fontSize: 20);
        rig.Step();

        var quads = GlyphQuads(rig);
        Assert.Equal(3, quads.Count);
        var fonts = rig.Engine.Fonts;
        Assert.Same(fonts.Atlas.Pages[0], quads[0].Texture);
        Assert.Contains(fonts.Atlas.Pages[0], rig.Draw.Batches.ToArray().Select(b => b.Texture));
        var screen = ((RectTransform)label.Transform).GetScreenRect(); // y up
        foreach (var q in quads)
        {
            // The one pixel of slack allows for the empty padding around a glyph and for snapping
            // to whole pixels.
            Assert.InRange(q.Left, screen.XMin - 1, screen.XMax);
            // Draw y is measured from the top, so it is subtracted from the screen height of 2560
            // to match the rect.
            Assert.InRange(2560 - q.Top, screen.YMin, screen.YMax + 1);
            Assert.Equal(q.Left, MathF.Round(q.Left)); // snapped to whole pixels
        }
        // The capital H is about 0.73 em tall: 29 px at a 40 px glyph size.
        Assert.InRange(quads[0].Height, 26f, 34f);
        Assert.True(quads[1].Left > quads[0].Left);
    }

    [Fact]
    public void Colour_tags_and_fades_colour_the_vertices()
    {
        using var rig = new UiRig();
        var label = Label(rig, "a<color=#ff000080>b</color>", new Vector2(200, 60));
        // The label's alpha fades tagged text too: the tag's alpha 0x80 is 128 / 255, and times
        // 0.5 that makes about 0.25. The tag's red replaces the label's blue outright.
        label.Color = new Color(0, 0, 1, 0.5f);
        rig.Step();

        var quads = GlyphQuads(rig);
        Assert.Equal(new Color(0, 0, 1, 0.5f), quads[0].Color);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.5f), quads[1].Color); // the tag's colour, faded with the label
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_emoji_draws_in_its_own_colours_with_the_text_alpha_and_a_cjk_glyph_in_the_text_colour(bool colourFont)
    {
        RequireCjkFont();
        if (colourFont) RequireEmojiFont();
        using var rig = new UiRig();
        // The library is swapped before the label exists, so no glyph has been resolved with the
        // installed emoji font.
        if (!colourFont) rig.Engine.Fonts = new FontLibrary(rig.Engine.Log, new NoEmojiFonts());
        var label = Label(rig, "鼓🥁", new Vector2(200, 60), fontSize: 30);
        var red = new Color(1, 0, 0, 0.5f);
        label.Color = red;
        rig.Step();

        var v = rig.Draw.Vertices;
        // GlyphQuads does not carry UVs, so the quads are collected here as a page and the index
        // of their first vertex. Vertices 0 and 2 are opposite corners and bound the glyph's area
        // on the page.
        var quads = rig.Draw.Batches.ToArray().Where(b => !ReferenceEquals(b.Texture, Texture.White))
            .SelectMany(b => Enumerable.Range(0, b.VertexCount / 4).Select(q => (b.Texture, First: b.FirstVertex + q * 4))).ToList();
        Assert.Equal(2, quads.Count); // without the font the emoji is the main face's box
        var (page, gu) = quads[0];
        Assert.Equal(red, v[gu].Color);
        // The page holds the CJK glyph in white even though the label is red; the red comes from
        // the vertex colour.
        Assert.Equal(0, HueBands(page, v[gu].Uv, v[gu + 2].Uv));
        var (emojiPage, emoji) = quads[1];
        // An emoji's vertices are white so that the page's own colours show unchanged, and only
        // the label's alpha is taken over. The fallback box is an ordinary shape and takes the
        // full text colour.
        Assert.Equal(colourFont ? new Color(1, 1, 1, 0.5f) : red, v[emoji].Color);
        Assert.Equal(colourFont, HueBands(emojiPage, v[emoji].Uv, v[emoji + 2].Uv) >= 2);
        // The missing-font message must be logged exactly when there is no emoji font.
        Assert.Equal(colourFont, !rig.Engine.Log.Entries.Any(e => e.Text == FontLibrary.MissingEmojiMessage));
    }

    [Fact]
    public void Preferred_size_drives_fitters_and_wrapping_height_follows_the_width()
    {
        using var rig = new UiRig();
        var label = Label(rig, "practice daily", new Vector2(50, 20), fontSize: 20);
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        rig.Step();

        var rect = (RectTransform)label.Transform;
        // One line is as tall as ascent plus descent, both given per unit of font size; the line
        // step counts only from the second line on.
        var oneLine = rig.Engine.Fonts.Main.Ascent * 20 + rig.Engine.Fonts.Main.Descent * 20;
        Assert.Equal(TextFixtures.Advances(rig.Engine.Fonts, "practice daily", 20), rect.Size.X, 2);
        Assert.Equal(oneLine, rect.Size.Y, 2);

        fitter.HorizontalFit = FitMode.Unconstrained;
        // Just wide enough for "practice", with one unit to spare for rounding, so "daily" has to
        // wrap. The fitter no longer sets the width but still sets the height.
        rect.SizeDelta = new Vector2(TextFixtures.Advances(rig.Engine.Fonts, "practice", 20) + 1, rect.SizeDelta.Y);
        rig.Step();
        Assert.Equal("practice|daily", TextFixtures.LinesOf(label.Layout));
        Assert.Equal(oneLine + label.Layout.LineStep, rect.Size.Y, 2);
    }

    [Fact]
    public void A_template_label_shows_its_text_through_the_driver()
    {
        using var folder = new AssetFolder().With("Score.yaml", """
            name: UIScore
            components: [{ type: Canvas }]
            children:
              - name: TxtScore
                rect: { size: [300, 80] }
                components:
                  - type: Text
                    text: "Score <color=#ffcc00>42</color>"
                    fontSize: 32
                    alignment: MiddleCenter
                    horizontalOverflow: Overflow
                    lineSpacing: 1.2
                    color: "#222222ff"
            """);
        using var host = new HeadlessHost();
        var store = new AssetStore(folder.Root, host.Engine);
        TestAssets.WithImporters(store);
        Assert.NotNull(store.Instantiate("Score.yaml"));
        var driver = new TestDriver(host);
        driver.Step();

        var label = driver.Find("TxtScore").GetComponent<Label>()!;
        // The driver returns the content as written, tags included, not the text as shown.
        Assert.Equal("Score <color=#ffcc00>42</color>", driver.Text("TxtScore"));
        Assert.Equal((32f, Alignment.MiddleCenter, 1.2f), (label.FontSize, label.Alignment, label.LineSpacing));
        // "Score 42" shows eight characters, and the space draws no quad.
        Assert.Equal(7, GlyphQuads(host.Engine.Render.DrawList).Count);
    }

    [Fact]
    public void A_steady_screen_of_labels_draws_its_glyphs_every_frame()
    {
        using var rig = new UiRig(1080, 1920);
        for (var i = 0; i < 40; i++)
            Label(rig, $"Row {i} <color=#33aaff>练习</color> wraps when long", new Vector2(160, 80), position: new Vector2(0, i * 10));
        // The first frames make all the glyphs, so the count taken next is already settled.
        rig.Step(3);

        var glyphsMade = rig.Engine.Fonts.Atlas.RasterisedCount;
        rig.Step(10);

        // Each row has at least 19 inked characters, so 15 per label is a floor with some slack,
        // and it shows that the last frame still draws the text.
        Assert.True(rig.Draw.QuadCount > 40 * 15);
        Assert.Equal(glyphsMade, rig.Engine.Fonts.Atlas.RasterisedCount); // no glyph made twice
    }

    /// <summary>
    /// Adds a label under the rig without stepping, so a caller can still change it before the
    /// first layout.
    /// </summary>
    internal static Label Label(UiRig rig, string text, Vector2 size, float fontSize = 20, Vector2? position = null)
    {
        var label = rig.Rect("Label", size, position: position).SceneObject.AddComponent<Label>();
        label.Content = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>
    /// Left and Top come from a quad's first vertex, in draw coordinates with y down, and Color is
    /// that vertex's colour.
    /// </summary>
    internal sealed record QuadInfo(Texture Texture, float Left, float Top, float Height, Color Color);

    internal static List<QuadInfo> GlyphQuads(UiRig rig) => GlyphQuads(rig.Draw);

    /// <summary>The quads drawn with a glyph atlas page (not the white texture of solid boxes).</summary>
    internal static List<QuadInfo> GlyphQuads(Stage.Rendering.DrawList draw)
    {
        var list = new List<QuadInfo>();
        var v = draw.Vertices;
        foreach (var b in draw.Batches)
        {
            // Batches are told apart by texture identity, so anything drawn with a texture other
            // than the shared white one counts as a glyph.
            if (ReferenceEquals(b.Texture, Texture.White)) continue;
            // Four vertices make a quad. The fourth lies below the first, so the difference of
            // their y values is the height.
            for (var i = b.FirstVertex; i < b.FirstVertex + b.VertexCount; i += 4)
                list.Add(new QuadInfo(b.Texture, v[i].Position.X, v[i].Position.Y, v[i + 3].Position.Y - v[i].Position.Y, v[i].Color));
        }
        return list;
    }
}
