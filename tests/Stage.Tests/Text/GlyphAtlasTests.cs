/*
 * Checks the glyph atlas, which rasterises glyphs into shared texture pages, and the mesh that
 * turns a text layout into quads over those pages. A character is first resolved through a
 * FontLibrary, then requested from the atlas at a pixel size, and the returned cell names its page
 * and UV corners. Tests that count glyphs or pages build a fresh library, so earlier work cannot
 * change the numbers. Inspect reads a cell's texels back from the page, and Overlap compares two
 * cells by their UVs.
 */
using Stage.Text;
using static Stage.Tests.Text.TextFixtures;

namespace Stage.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void A_glyph_is_made_once_per_pixel_size_and_drawn_white_with_coverage_in_alpha()
    {
        var fonts = new FontLibrary();
        var atlas = new GlyphAtlas(fonts);
        var a = fonts.Resolve('A');

        var first = atlas.Get(a, 32);
        var again = atlas.Get(a, 32);
        var bigger = atlas.Get(a, 64);
        var space = atlas.Get(fonts.Resolve(' '), 32);

        Assert.Equal(first, again);
        Assert.Equal(3, atlas.RasterisedCount); // A at 32, A at 64, the (empty) space
        Assert.Null(space.Texture);
        // Doubling the pixel size should double the cell height; the range leaves room for
        // padding, which does not scale with the glyph.
        Assert.InRange(bigger.Height / first.Height, 1.8f, 2.2f);
        Assert.InRange(first.Top, 20f, 28f); // cap height of a 32 px font, plus the padding
        var page = first.Texture!;
        Assert.Single(atlas.Pages);
        var (coverage, white) = Inspect(page, first);
        Assert.True(coverage > 0.2f * first.Width * first.Height, "the glyph has ink");
        Assert.True(white);
    }

    [Fact]
    public void A_colour_font_glyph_keeps_its_colours_in_the_page_a_shape_shares()
    {
        // Both checks fail the test with an install hint, rather than let a fallback glyph reach
        // the colour assertions below.
        RequireCjkFont();
        RequireEmojiFont();
        var fonts = new FontLibrary();
        var atlas = new GlyphAtlas(fonts);
        var drum = fonts.Resolve(0x1F941);
        var gu = fonts.Resolve('鼓');

        var emoji = atlas.Get(drum, 48);
        var shape = atlas.Get(gu, 48);

        Assert.True(fonts.Faces[drum.Face].IsColour);
        Assert.False(fonts.Faces[gu.Face].IsColour);
        Assert.True(emoji.Colour);
        Assert.False(shape.Colour);
        Assert.Same(shape.Texture, emoji.Texture); // a mixed line stays one batch
        Assert.InRange(emoji.Width, 40f, 64f); // about an em, whatever size the font's bitmaps are
        Assert.InRange(emoji.Top, 30f, 52f);
        Assert.True(HueBands(emoji.Texture!, emoji.UvTopLeft, emoji.UvBottomRight) >= 2, "the emoji has more than one hue");
        Assert.True(Inspect(shape.Texture!, shape).White);
    }

    [Fact]
    public void A_full_page_starts_a_new_one()
    {
        var fonts = new FontLibrary();
        // The small page makes ten capitals overflow it, so the test needs few glyphs to reach a
        // second page.
        var atlas = new GlyphAtlas(fonts, pageSize: 512);

        // At the largest size about four capitals fit a 512 px page.
        var cells = "ABCDEFGHIJ".Select(c => atlas.Get(fonts.Resolve(c), GlyphAtlas.MaxPixelSize)).ToList();

        Assert.True(atlas.Pages.Count >= 2);
        // The newest page is last in the list, and the last glyph requested must have landed
        // there.
        Assert.Same(atlas.Pages[^1], cells[^1].Texture);
        // Cells on one page never overlap.
        foreach (var group in cells.GroupBy(c => c.Texture))
        {
            // UVs are relative to their own page, so cells are compared within one page; equal UVs
            // on two pages are no clash.
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                    Assert.False(Overlap(list[i], list[j]), $"cells {i} and {j} overlap");
        }
    }

    [Fact]
    public void Pixel_sizes_follow_the_draw_scale_within_bounds()
    {
        // The size is font size times scale, brought to a whole number: 14 × 0.8 = 11.2 gives 11.
        // 400 × 3 = 1200 is capped at MaxPixelSize, while NaN and zero both end at the minimum of
        // 1.
        Assert.Equal(28, GlyphAtlas.PixelSizeFor(14, 2f));
        Assert.Equal(11, GlyphAtlas.PixelSizeFor(14, 0.8f));
        Assert.Equal(GlyphAtlas.MaxPixelSize, GlyphAtlas.PixelSizeFor(400, 3f));
        Assert.Equal(1, GlyphAtlas.PixelSizeFor(14, float.NaN));
        Assert.Equal(1, GlyphAtlas.PixelSizeFor(0, 1f));
    }

    [Fact]
    public void A_mesh_is_rebuilt_only_when_the_layout_or_pixel_size_changes()
    {
        var fonts = new FontLibrary();
        var layout = Lay("Hi there", 500, 20, fonts);
        var mesh = new TextMesh();

        Assert.True(mesh.Update(layout, fonts.Atlas, 1.5f));
        var made = fonts.Atlas.RasterisedCount;
        // Same layout, atlas and scale: Update returns false to say that the existing quads were
        // kept.
        Assert.False(mesh.Update(layout, fonts.Atlas, 1.5f));

        Assert.Equal(7, mesh.Quads.Length); // the space has no ink
        Assert.Equal(30, mesh.PixelSize);
        // A quad carries the index of its glyph in the layout, needed because inkless glyphs get
        // no quad and the two lists drift apart.
        var h = mesh.Quads[0];
        var glyph = layout.Glyphs[h.Glyph];
        Assert.InRange(h.Min.X, glyph.X - 2, glyph.X + 2);
        Assert.True(h.Max.Y > glyph.Baseline && h.Min.Y <= glyph.Baseline + 1);

        Assert.True(mesh.Update(layout, fonts.Atlas, 3f));
        Assert.Equal(60, mesh.PixelSize);
        Assert.True(fonts.Atlas.RasterisedCount > made);
        // Quads stay the same size in units whatever the pixel size.
        Assert.InRange(mesh.Quads[0].Max.Y - mesh.Quads[0].Min.Y, (h.Max.Y - h.Min.Y) * 0.9f, (h.Max.Y - h.Min.Y) * 1.1f);
    }

    /// <summary>
    /// The comparisons are strict, so cells that merely share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(AtlasGlyph a, AtlasGlyph b) =>
        a.UvTopLeft.X < b.UvBottomRight.X && b.UvTopLeft.X < a.UvBottomRight.X &&
        a.UvTopLeft.Y < b.UvBottomRight.Y && b.UvTopLeft.Y < a.UvBottomRight.Y;

    private static (int Coverage, bool White) Inspect(Stage.Assets.Texture page, AtlasGlyph cell)
    {
        var px = page.Pixels!;
        // UVs are fractions of the page, so scaling by its size gives the cell's first texel;
        // rounding absorbs float error that a plain cast would turn into an off-by-one.
        var x0 = (int)MathF.Round(cell.UvTopLeft.X * page.Width);
        var y0 = (int)MathF.Round(cell.UvTopLeft.Y * page.Height);
        int coverage = 0, white = 0;
        for (var y = y0; y < y0 + cell.Height; y++)
            for (var x = x0; x < x0 + cell.Width; x++)
            {
                // Four bytes per texel, row by row, with alpha last.
                var i = (y * page.Width + x) * 4;
                if (px[i + 3] > 0) coverage++;
                if (px[i] == 255 && px[i + 1] == 255 && px[i + 2] == 255) white++;
            }
        // White holds only when every texel in the cell is white, the fully transparent ones
        // included.
        return (coverage, white == (int)(cell.Width * cell.Height));
    }
}
