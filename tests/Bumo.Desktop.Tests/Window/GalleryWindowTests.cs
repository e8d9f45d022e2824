using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The real program's gallery in a window, photographed and looked at where its layout puts things.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-gallery-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A box in the gallery's reference units: x from the left, y down from the top of a 720-wide page.</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1);

    // Where the gallery's layout puts things (it scales by the window's width).
    private static readonly Box _pageMargin = new(2, 400, 18, 1200);
    private static readonly Box _header = new(440, 90, 700, 128);
    private static readonly Box _title = new(128, 20, 420, 68);
    private static readonly Box _primaryButton = new(66, 262, 238, 318);

    private static readonly (int R, int G, int B) _pageColour = (0x14, 0x1A, 0x2E);
    private static readonly (int R, int G, int B) _surfaceColour = (0x1F, 0x27, 0x42);
    private static readonly (int R, int G, int B) _primaryOrange = (0xFF, 0x7A, 0x45);

    [WindowFact]
    public void The_gallery_shows_its_page_its_title_and_the_primary_button_where_the_layout_puts_them()
    {
        var shot = Path.Combine(_dir, "gallery.png");
        var run = ProgramRun.Start(TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"),
             "--scene", "gallery", "--screenshot", shot, "--after", "1.5", "--quit-after", "2"]));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Output);

        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        var scale = image.Width / 720f;

        Assert.True(Screenshots.DistinctColours(image) > 200, "the picture is nearly blank");
        Assert.Equal(1.0, Share(image, _pageMargin, scale, c => Near(c, _pageColour, 3)), 2);
        Assert.True(Share(image, _header, scale, c => Near(c, _surfaceColour, 3)) > 0.95, "the header's surface colour is missing");
        // Text in the title: bright pixels on the dark header, neither none nor a filled box.
        Assert.InRange(Share(image, _title, scale, c => c.Red > 200 && c.Green > 200 && c.Blue > 200), 0.05, 0.6);
        // The label covers part of the button; its body is the primary orange.
        Assert.True(Share(image, _primaryButton, scale, c => Near(c, _primaryOrange, 12)) > 0.5, "the primary orange is missing where the primary button is");
    }

    /// <summary>The part of the pixels in <paramref name="box"/> that pass <paramref name="test"/>.</summary>
    private static double Share(SKBitmap image, Box box, float scale, Func<SKColor, bool> test)
    {
        int x0 = (int)(box.X0 * scale), x1 = (int)(box.X1 * scale), y0 = (int)(box.Y0 * scale), y1 = Math.Min(image.Height, (int)(box.Y1 * scale));
        var hits = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(image.GetPixel(x, y))) hits++;
        return hits / (double)Math.Max(1, (x1 - x0) * (y1 - y0));
    }

    private static bool Near(SKColor c, (int R, int G, int B) expected, int tolerance) =>
        Math.Abs(c.Red - expected.R) <= tolerance && Math.Abs(c.Green - expected.G) <= tolerance && Math.Abs(c.Blue - expected.B) <= tolerance;
}
