/*
 * Checks that ImageSize.Read finds width and height in PNG, JPEG and SVG headers, and that
 * textures loaded through the store carry the same numbers. Input that is cut short, unsupported
 * or without a usable size must give (0, 0) and not throw. JPEG input is assembled by a helper,
 * PNG input comes from a fixture.
 */
using System.Text;
using Stage.Assets;

namespace Stage.Tests.Assets;

public class ImageSizeTests
{
    private static readonly byte[] _png = File.ReadAllBytes(Path.Combine(TestAssets.FixtureRoot, "Art/dot.png"));

    /// <summary>
    /// Twenty PNG bytes end after the width but before the height, and twelve JPEG bytes end before
    /// the frame marker. In SVG, 20.4px rounds to 20, and a width of 50% falls back to the viewBox,
    /// where 30.6 by 40 gives 31 by 40. stroke-width must not be taken for width, nor svgx for svg.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Headers => new()
    {
        { "a.png", _png, 3, 2 },
        { "a.png", _png[..20], 0, 0 }, // cut inside IHDR
        { "a.jpg", Jpeg(sofMarker: 0xC0, width: 640, height: 480), 640, 480 },
        { "a.jpg", Jpeg(sofMarker: 0xC2, width: 17, height: 9), 17, 9 }, // progressive
        { "a.jpg", Jpeg(sofMarker: 0xC0, width: 640, height: 480)[..12], 0, 0 },
        { "a.svg", Utf8("<svg width=\"10\" height=\"20.4px\"/>"), 10, 20 },
        { "a.svg", Utf8("<?xml version='1.0'?>\n<svg\n  viewBox='0 0 30.6 40'\n  width='50%'>"), 31, 40 },
        { "a.svg", Utf8("<svg stroke-width='5' viewBox='0,0,8,9'>"), 8, 9 },
        { "a.svg", Utf8("<svg width='1em' height='1em'>"), 0, 0 },
        { "a.svg", Utf8("<svgx width='5' height='5'>"), 0, 0 },
        { "a.svg", Utf8("<svg width='5"), 0, 0 },
        { "a.bmp", [0x42, 0x4D], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Sizes_are_read_from_file_headers(string path, byte[] bytes, int width, int height)
    {
        Assert.Equal((width, height), ImageSize.Read(path, bytes));
    }

    [Fact]
    public void Textures_carry_the_sniffed_size()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);

        Assert.Equal((64, 32), Size(store.Load<Texture>("Art/icon.svg")!));
        Assert.Equal((24, 48), Size(store.Load<Texture>("Art/badge.svg")!));
        Assert.Equal((3, 2), Size(store.Load<Texture>("Art/dot.png")!));
    }

    private static (int, int) Size(Texture t) => (t.Width, t.Height);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>SOI, an APP0 segment, then a frame header.</summary>
    private static byte[] Jpeg(byte sofMarker, int width, int height) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x06, (byte)'J', (byte)'F', (byte)'I', (byte)'F',
        0xFF, 0xFF, // fill byte before the next marker
        0xFF, sofMarker, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00,
        0xFF, 0xD9,
    ];
}
