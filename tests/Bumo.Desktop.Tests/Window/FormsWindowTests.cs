using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The real program in a window opens a dialog (centre to big), a tip and the network overlay; the screenshots are looked at.</summary>
public sealed class FormsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-forms-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void A_dialog_a_tip_and_the_network_overlay_show_in_the_window()
    {
        var dialogShot = Path.Combine(_dir, "dialog.png");
        var overlayShot = Path.Combine(_dir, "overlay.png");
        var script = Path.Combine(_dir, "forms.txt");
        File.WriteAllText(script, $"""
            ui tables
            wait 0.3
            ui dialog confirm 连接设备 请先打开练习垫的电源，然后点击“搜索”。
            wait 0.8
            ui tip 3 设备已连接
            wait 0.4
            screenshot {dialogShot}
            ui open UINetLoading
            wait 0.4
            screenshot {overlayShot}
            """);
        // The BlueZ-only device keeps the pad's strip out, so the window is the phone screen alone.
        var run = ProgramRun.Start(TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"), "--device", "bluez", "--script", script]));
        Assert.True(run.ExitCode == 0, run.ToString());

        using var dialog = SKBitmap.Decode(dialogShot);
        using var overlay = SKBitmap.Decode(overlayShot);
        // The dialog's panel fills the middle band; its confirm button is the primary orange.
        Assert.True(Brightness(dialog, 0.2, 0.38, 0.8, 0.6) > Brightness(dialog, 0.2, 0.05, 0.8, 0.2) + 10, "no dialog panel in the middle");
        Assert.True(Share(dialog, 0.5, 0.5, 0.8, 0.62, IsPrimaryOrange) > 0.3, "no confirm button");
        // The tip is a pill with light text below the dialog.
        Assert.True(Share(dialog, 0.35, 0.80, 0.65, 0.86, IsLightText) > 0.02, "no tip text");
        // The overlay dims what is under it and turns its spinner in the centre.
        Assert.True(Share(overlay, 0.5, 0.5, 0.8, 0.62, IsPrimaryOrange) < 0.05, "the overlay does not dim the dialog");
        Assert.True(Share(overlay, 0.4, 0.45, 0.6, 0.55, IsPrimaryOrange) > 0.01, "no spinner");
    }

    private static bool IsPrimaryOrange(SKColor c) => Math.Abs(c.Red - 0xFF) < 24 && Math.Abs(c.Green - 0x7A) < 30 && Math.Abs(c.Blue - 0x45) < 30;

    private static bool IsLightText(SKColor c) => c.Red > 200 && c.Green > 200 && c.Blue > 200;

    /// <summary>Share of pixels in the box (fractions of the picture) that pass <paramref name="test"/>.</summary>
    private static double Share(SKBitmap image, double x0, double y0, double x1, double y1, Func<SKColor, bool> test)
    {
        var hits = 0;
        var all = 0;
        foreach (var c in Pixels(image, x0, y0, x1, y1))
        {
            all++;
            if (test(c)) hits++;
        }
        return all == 0 ? 0 : hits / (double)all;
    }

    private static double Brightness(SKBitmap image, double x0, double y0, double x1, double y1) =>
        Pixels(image, x0, y0, x1, y1).Average(c => (c.Red + c.Green + c.Blue) / 3.0);

    private static IEnumerable<SKColor> Pixels(SKBitmap image, double x0, double y0, double x1, double y1)
    {
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y += 2)
            for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x += 2)
                yield return image.GetPixel(x, y);
    }
}
