/*
 * Checks that the importers added by StageArt.Install turn PNG, JPEG and SVG files into textures
 * and sprites, and that bad files give null and a warning. Files are made in memory with ArtFiles,
 * put in a temporary AssetFolder and loaded through the store that Installed() prepares. Bitmaps
 * carry their pixels at once, while an SVG has only a nominal size until ResolveFor draws a raster
 * for the size asked.
 */
using SkiaSharp;
using Stage.Art;
using Stage.Assets;
using Stage.Hosts;
using Stage.Tests.Assets;

namespace Stage.Tests.Art;

public class ArtImportTests
{
    /// <summary>
    /// The decoders must be installed before the first picture is loaded. Warnings from the store
    /// end up in the log of the engine passed in, which is why callers keep hold of it. The
    /// prefetch tests use this method as well.
    /// </summary>
    internal static AssetStore Installed(AssetFolder folder, Engine engine)
    {
        var store = folder.Store(engine);
        StageArt.Install(store);
        return store;
    }

    [Fact]
    public void Png_decodes_to_straight_alpha_rows_from_the_top()
    {
        var engine = new Engine();
        var png = ArtFiles.Encode(SKEncodedImageFormat.Png, 3, 2, (x, y) => (x, y) switch
        {
            (0, 0) => new SKColor(255, 0, 0, 128), // half-transparent red: premultiplied it would read 128, 0, 0
            (2, 1) => new SKColor(0, 0, 255, 255),
            _ => new SKColor(0, 255, 0, 255),
        });
        using var folder = new AssetFolder().With("Art/a.png", png);
        var store = Installed(folder, engine);

        var texture = store.Load<Texture>("Art/a.png")!;

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)128), ArtFiles.At(texture.Pixels!, 3, 0, 0));
        // Pixel (2, 1) is the bottom right one, at byte (1 * 3 + 2) * 4 = 20; rows stored from the
        // bottom would put green there.
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), ArtFiles.At(texture.Pixels!, 3, 2, 1));
        // Loading the same path as a sprite reuses the cached texture, and a bitmap answers
        // ResolveFor with itself whatever the size.
        Assert.Same(texture, store.Load<Sprite>("Art/a.png")!.Texture);
        Assert.Same(texture, texture.ResolveFor(300, 200));
    }

    [Fact]
    public void Jpeg_decodes_to_opaque_pixels_of_its_colour()
    {
        var engine = new Engine();
        var jpeg = ArtFiles.Encode(SKEncodedImageFormat.Jpeg, 16, 8, (_, _) => new SKColor(200, 100, 50));
        using var folder = new AssetFolder().With("Art/photo.jpg", jpeg);

        var texture = Installed(folder, engine).Load<Texture>("Art/photo.jpg")!;

        Assert.Equal((16, 8), (texture.Width, texture.Height));
        var (r, g, b, a) = ArtFiles.At(texture.Pixels!, 16, 7, 4);
        // JPEG is lossy, so each colour may be off by 10. Alpha must be exact, since the format
        // has none and the decoder fills in 255.
        Assert.InRange(r, 190, 210);
        Assert.InRange(g, 90, 110);
        Assert.InRange(b, 40, 60);
        Assert.Equal(255, a);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = ArtFiles.Encode(SKEncodedImageFormat.Png, 32, 32, (x, y) => new SKColor((byte)(x * 8), (byte)(y * 8), 7));
        // Cloned so that the changed header byte does not reach the truncated case, which is cut
        // from the same array.
        var huge = (byte[])png.Clone();
        // Byte 16 follows the 8-byte signature and the chunk's 4-byte length and 4-byte type, so
        // it is the top byte of the big-endian width: 0x7F000020 is 2130706464.
        huge[16] = 0x7F; // IHDR width claims two billion pixels
        return new()
        {
            { "Art/truncated.png", png[..(png.Length / 2)] },
            { "Art/huge.png", huge },
            { "Art/noise.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5] },
            { "Art/text.jpg", "not a picture"u8.ToArray() },
            { "Art/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect"u8.ToArray() },
            { "Art/html.svg", "<html><svg></svg></html>"u8.ToArray() },
            { "Art/empty.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"></svg>"u8.ToArray() },
            { "Art/entities.svg", "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;\">]><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><text>&b;</text></svg>"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_give_null_and_one_warning(string path, byte[] bytes)
    {
        var engine = new Engine();
        using var folder = new AssetFolder().With(path, bytes);
        var store = Installed(folder, engine);

        Assert.Null(store.Load<Texture>(path));
        Assert.Null(store.Load<Sprite>(path));
        // One warning for each of the two loads: asking again as a Sprite reports the failure
        // again.
        Assert.Equal(2, Frames.Warnings(engine));
        Assert.All(engine.Log.Entries, e => Assert.Contains(path, e.Text));
    }

    [Fact]
    public void Svg_is_rasterised_at_the_drawn_size_in_steps_and_cached()
    {
        var engine = new Engine();
        using var folder = new AssetFolder().With("Art/bar.svg",
            ArtFiles.Svg("<rect width=\"20\" height=\"20\" fill=\"#ff0000\"/><rect x=\"20\" width=\"20\" height=\"20\" fill=\"#0000ff\"/>"));
        var svg = Assert.IsType<VectorTexture>(Installed(folder, engine).Load<Texture>("Art/bar.svg"));

        var big = svg.ResolveFor(400, 200);
        // Slightly smaller than the first request on both sides, so it falls in the same step and
        // gets the 400x200 raster.
        var nearly = svg.ResolveFor(397.5f, 194.2f);
        var small = svg.ResolveFor(40, 20);

        Assert.Equal((40, 20), (svg.Width, svg.Height)); // nominal size: sprite units
        Assert.Equal((400, 200), (big.Width, big.Height));
        Assert.Same(big, nearly); // a few pixels of resizing reuse the raster
        Assert.Equal((40, 20), (small.Width, small.Height));
        Assert.Same(big, svg.ResolveFor(400, 200));
        // RasterCount counts rasters drawn, not requests: four calls so far, but only two distinct
        // sizes.
        Assert.Equal(2, svg.RasterCount);
        // Crisp at the raster's own size: the colour edge falls exactly at the middle column.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), ArtFiles.At(big.Pixels!, 400, 199, 100));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), ArtFiles.At(big.Pixels!, 400, 200, 100));
    }

    [Fact]
    public void Svg_raster_steps_stay_within_a_sixteenth_and_drop_the_oldest()
    {
        foreach (var asked in new[] { 1f, 3.2f, 17f, 100f, 720f, 1080.5f, 5000f })
            Assert.InRange(RasterSteps.Step(asked), MathF.Ceiling(asked), MathF.Ceiling(asked) * 1.0625f);
        Assert.Equal(RasterSteps.Step(1001), RasterSteps.Step(1020));
        Assert.NotEqual(RasterSteps.Step(1001), RasterSteps.Step(1040));
        // Very large requests are capped, which bounds the memory one raster can take.
        Assert.True(RasterSteps.Size(100000, 50000).Width <= RasterSteps.MaxSide);

        var engine = new Engine();
        using var folder = new AssetFolder().With("Art/dot.svg", ArtFiles.Svg("<circle cx=\"20\" cy=\"10\" r=\"5\"/>"));
        var svg = (VectorTexture)Installed(folder, engine).Load<Texture>("Art/dot.svg")!;
        var first = svg.ResolveFor(100, 100);
        // Fills the cache with other widths: 300, 500 and so on. They lie 200 apart, more than a
        // sixteenth of any width below 3200, so up to there no two share a raster. Together with
        // the first that is one too many, and the oldest goes.
        for (var i = 1; i <= VectorTexture.CachedRasters; i++) svg.ResolveFor(100 + i * 200, 100);
        Assert.NotSame(first, svg.ResolveFor(100, 100)); // evicted, made again
        // The first raster, the CachedRasters made in the loop, and the first one drawn again.
        Assert.Equal(VectorTexture.CachedRasters + 2, svg.RasterCount);
    }

    [Theory]
    [InlineData("Art/icon.svg", 64, 32)] // width and height win over the view box
    [InlineData("Art/badge.svg", 24, 48)] // a percentage width falls back to the view box
    public void Svg_nominal_size_comes_from_its_size_or_view_box(string path, int width, int height)
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);
        StageArt.Install(store);

        var texture = store.Load<Texture>(path)!;

        Assert.Equal((width, height), (texture.Width, texture.Height));
        // A vector texture has no pixels of its own; they exist on the rasters ResolveFor returns.
        Assert.Null(texture.Pixels);
    }

    [Fact]
    public void Svg_does_not_read_images_from_outside_the_file()
    {
        var engine = new Engine();
        using var folder = new AssetFolder();
        // A real, opaque red picture outside the asset root, so that reading it would leave
        // visible pixels.
        var secret = Path.Combine(folder.Outer, "secret.png");
        File.WriteAllBytes(secret, ArtFiles.Encode(SKEncodedImageFormat.Png, 4, 4, (_, _) => SKColors.Red));
        // Names the file in both ways SVG allows, as xlink:href with a file URL and as a plain
        // href with a path.
        folder.With("Art/peek.svg", ArtFiles.Svg($"<image width=\"40\" height=\"20\" xlink:href=\"file://{secret}\"/><image width=\"40\" height=\"20\" href=\"{secret}\"/>"));

        var raster = Installed(folder, engine).Load<Texture>("Art/peek.svg")!.ResolveFor(40, 20);

        // Counts pixels whose alpha, the fourth byte, is not 0. The SVG itself must still load,
        // only with nothing drawn.
        Assert.Equal(0, Enumerable.Range(0, 40 * 20).Count(i => raster.Pixels![i * 4 + 3] != 0));
    }

    [Fact]
    public async Task The_warm_up_parses_and_draws_its_picture() =>
        // A fault here means the decoders cannot work at all (or the built-in picture broke).
        await StageArt.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));

    [Fact]
    public void Hosts_install_the_decoders()
    {
        var png = ArtFiles.Encode(SKEncodedImageFormat.Png, 2, 2, (_, _) => SKColors.White);
        using var folder = new AssetFolder().With("Art/w.png", png);
        // No StageArt.Install here: the host has to do it itself. Being declared last, the host is
        // disposed before the folder it reads from.
        using var host = new HeadlessHost(new HostOptions { AssetsDir = folder.Root });

        Assert.NotNull(host.Assets.Load<Texture>("Art/w.png")!.Pixels);
    }
}
