/*
 * Checks how a YAML sidecar beside an image sets the sprite's rect, pivot, border and pixels per
 * unit, and what happens without one or with a faulty one. Load() writes a fixed SVG panel and, if
 * given, the sidecar, then returns the sprite with the engine whose log holds the warnings.
 */
using System.Numerics;
using Stage.Art;
using Stage.Assets;
using Stage.Tests.Assets;

namespace Stage.Tests.Art;

public class SpriteSidecarTests
{
    /// <summary>
    /// Has a view box but no width or height, so its nominal size of 48x32 comes from the view box.
    /// </summary>
    private static readonly byte[] _panel = ArtFiles.Svg("<rect width=\"48\" height=\"32\" rx=\"8\" fill=\"#ffffff\"/>", "viewBox=\"0 0 48 32\"");

    private static (Sprite? Sprite, Engine Engine) Load(string? sidecar)
    {
        var engine = new Engine();
        using var folder = new AssetFolder().With("UI/panel.svg", _panel);
        // The sidecar's name is the image's full file name, extension included, plus .sprite.yaml.
        // Null means that none is written.
        if (sidecar is not null) folder.With("UI/panel.svg.sprite.yaml", sidecar);
        var store = folder.Store(engine);
        StageArt.Install(store);
        return (store.Load<Sprite>("UI/panel.svg"), engine);
    }

    [Fact]
    public void Sidecar_sets_rect_pivot_border_and_pixels_per_unit_in_nominal_units()
    {
        var (sprite, engine) = Load("rect: [8, 0, 32, 24]\npivot: [0.5, 0]\nborder: [8, 4, 10, 6]\npixelsPerUnit: 16\n");

        Assert.Equal(new TextureRect(8, 0, 32, 24), sprite!.Rect);
        Assert.Equal(new Vector2(0.5f, 0), sprite.Pivot);
        Assert.Equal(new Vector4(8, 4, 10, 6), sprite.Border);
        Assert.Equal(16, sprite.PixelsPerUnit);
        Assert.Equal(0, Frames.Warnings(engine));
        // The rect's origin is bottom-left; UVs are top-left, so the bottom row of the art is v = 1.
        var (uvTl, uvBr) = sprite.Uv();
        // The rect is 24 high in a 32 high image and starts at the bottom, so its top lies 32 - 24
        // = 8 below the image's top: v = 8 / 32.
        Assert.Equal(new Vector2(8 / 48f, 8 / 32f), uvTl);
        Assert.Equal(new Vector2(40 / 48f, 1f), uvBr);
        // Drawn at 64x48 pixels, the rect is at 2x: the raster covers the whole art at 2x.
        var raster = sprite.TextureFor(64, 48);
        // 64 / 32 and 48 / 24 both give a scale of 2, and 2 * 48x32 is 96x64.
        Assert.Equal((96, 64), (raster.Width, raster.Height));
    }

    [Fact]
    public void Without_a_sidecar_the_sprite_covers_the_whole_image()
    {
        var (sprite, engine) = Load(null);

        Assert.Equal(new TextureRect(0, 0, 48, 32), sprite!.Rect);
        Assert.Equal((new Vector2(0.5f), Vector4.Zero, 100f), (sprite.Pivot, sprite.Border, sprite.PixelsPerUnit));
        Assert.Equal(0, Frames.Warnings(engine));
    }

    /// <summary>
    /// Pairs a sidecar with a part of the warning it must cause. The first border fails because 30
    /// + 30 exceeds the width of 48; the blank line before "borders" shows that the reported line
    /// number is counted from the file's start.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "border: [30, 0, 30, 0]\n", "UI/panel.svg.sprite.yaml:1: border: must be non-negative and fit" },
        { "border: [1, 2, 3]\n", "border: expected [left, bottom, right, top]" },
        { "rect: [0, 0, 100, 10]\n", "rect: must be a non-empty area inside the image's 48x32" },
        { "pivot: middle\n", "pivot: expected [x, y]" },
        { "pixelsPerUnit: -1\n", "pixelsPerUnit: expected a positive number" },
        { "\nborders: [1, 1, 1, 1]\n", "UI/panel.svg.sprite.yaml:2: unknown key 'borders'" },
        { "border: [1, 1\n", "not readable YAML" },
        { "- 1\n- 2\n", "expected a mapping" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Bad_entries_are_warned_about_and_leave_defaults(string sidecar, string warning)
    {
        var (sprite, engine) = Load(sidecar);

        Assert.NotNull(sprite);
        Assert.Equal((new TextureRect(0, 0, 48, 32), Vector4.Zero, 100f), (sprite.Rect, sprite.Border, sprite.PixelsPerUnit));
        // Exactly one entry at Warning level, even where the whole sidecar cannot be read; the
        // sprite still loads.
        var entry = Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(warning, entry.Text);
    }
}
