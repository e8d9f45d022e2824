using Stage;
using Stage.Art;
using Stage.Assets;
using Stage.Hosts;

namespace OrvFramework.Tests.Art;

/// <summary>
/// Every SVG the app ships under UI/Sprites and Game/Sprites goes through the engine's own importer: it parses, has
/// a size, draws something (the empty rhythm figure draws nothing), and its sidecar, if any, loads
/// without a warning and leaves a stretchable middle.
/// </summary>
public sealed class SpriteArtTests
{
    private static readonly string[] _roots = ["UI/Sprites", "Game/Sprites"];

    /// <summary>Game art placed in the world, where the pivot from the sidecar puts it on the ground or in the lane.</summary>
    private const string World = "Game/Sprites/";

    /// <summary>Art that is tinted at run time, so it must be drawn in the one light ink only.</summary>
    private static readonly string[] _tintable = ["UI/Sprites/Icons/", "UI/Sprites/Notes/", "UI/Sprites/Controls/meter_"];

    public static TheoryData<string> Svgs()
    {
        var data = new TheoryData<string>();
        foreach (var file in _roots.SelectMany(r => Directory.EnumerateFiles(Path.Combine(AppHarness.AssetsDir, r), "*.svg", SearchOption.AllDirectories)).Order())
            data.Add(Path.GetRelativePath(AppHarness.AssetsDir, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Svgs))]
    public void The_art_loads_draws_and_its_border_fits(string path)
    {
        using var host = new HeadlessHost(new HostOptions { AssetsDir = AppHarness.AssetsDir });
        var sprite = host.Assets.Load<Sprite>(path);
        var log = string.Join("\n", host.Engine.Log.Entries.Select(e => e.Text));
        Assert.True(sprite is not null, log);
        Assert.False(host.Engine.Log.Entries.Any(e => e.Level != LogLevel.Info), log);

        var texture = Assert.IsType<VectorTexture>(sprite.Texture);
        Assert.True(texture.Width > 0 && texture.Height > 0);
        var pixels = texture.ResolveFor(texture.Width, texture.Height).Pixels;
        Assert.NotNull(pixels);
        var empty = path.EndsWith("/note_0.svg", StringComparison.Ordinal);
        Assert.Equal(empty, !Enumerable.Range(0, pixels.Length / 4).Any(i => pixels[i * 4 + 3] > 0));
        if (_tintable.Any(path.StartsWith)) AssertOneInk(pixels);

        var hasSidecar = File.Exists(Path.Combine(AppHarness.AssetsDir, path + StageArt.SidecarSuffix));
        if (path.StartsWith("UI/Sprites/Common/", StringComparison.Ordinal)) Assert.True(hasSidecar, $"{path} has no 9-slice sidecar");
        if (path.StartsWith(World, StringComparison.Ordinal) && !path.StartsWith(World + "Ui/", StringComparison.Ordinal))
        {
            Assert.True(hasSidecar, $"{path} has no sidecar with its pivot");
            Assert.Equal(100f, sprite.PixelsPerUnit);
            // A figure pivoted at its feet must stand on the bottom edge, or it floats above the lane.
            if (sprite.Pivot.Y == 0) Assert.True(DrawsNearBottom(pixels, texture.Width, texture.Height, 12), $"{path}: nothing drawn at the feet");
        }
        if (!hasSidecar) return;
        var (l, b, r, t) = (sprite.Border.X, sprite.Border.Y, sprite.Border.Z, sprite.Border.W);
        Assert.True(l >= 0 && b >= 0 && r >= 0 && t >= 0, $"{path}: negative border");
        // A zero-width middle cannot stretch: every sliced piece keeps some of itself to repeat.
        Assert.True(l + r < sprite.Rect.Width && b + t < sprite.Rect.Height, $"{path}: border {sprite.Border} leaves no middle in {sprite.Rect}");
    }

    [Fact]
    public void Every_sidecar_sits_next_to_its_image()
    {
        var orphans = _roots.SelectMany(r => Directory.EnumerateFiles(Path.Combine(AppHarness.AssetsDir, r), "*" + StageArt.SidecarSuffix, SearchOption.AllDirectories))
            .Where(f => !File.Exists(f[..^StageArt.SidecarSuffix.Length]))
            .ToList();
        Assert.Empty(orphans);
    }

    private static bool DrawsNearBottom(byte[] rgba, int width, int height, int rows)
        => Enumerable.Range((height - rows) * width, rows * width).Any(i => rgba[i * 4 + 3] > 64);

    /// <summary>Antialiased edges keep the colour and vary only in alpha; faint fringes are let through.</summary>
    private static void AssertOneInk(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] < 64) continue;
            Assert.True(Math.Abs(rgba[i] - 0xF4) <= 6 && Math.Abs(rgba[i + 1] - 0xF6) <= 6 && Math.Abs(rgba[i + 2] - 0xFB) <= 6,
                $"pixel {i / 4} is ({rgba[i]}, {rgba[i + 1]}, {rgba[i + 2]}), not the ink #F4F6FB");
        }
    }
}
