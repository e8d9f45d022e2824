/*
 * Starts the program in separate processes and judges it by exit code, printed text and saved
 * pictures. One test draws a known scene and compares pixels at chosen points, one takes
 * screenshots both from a script and from command-line options, and one removes the display to
 * check the failure message. Files go to a temporary folder that each test instance creates and
 * Dispose deletes, so pictures must be read before the test returns.
 */
using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The desktop program in window mode, as a process. One class: the virtual displays are started one at a time.</summary>
public sealed class WindowTests : IDisposable
{
    private static readonly string _bin = AppContext.BaseDirectory;
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The data folder lies inside the temporary one, so a run starts without data from another
    /// test.
    /// </summary>
    private string[] Common(string assets) => ["--data-dir", Path.Combine(_dir, "data"), "--assets", assets];

    [WindowFact]
    public void The_screenshot_holds_what_the_scene_drew_where_it_drew_it()
    {
        var shot = Path.Combine(_dir, "blocks.png");
        // This launches the test assembly itself rather than Bumo.Desktop.dll, with the scene
        // taken from the fixture assets.
        var run = ProgramRun.Start(TestDisplay.OnDisplay(
            [Path.Combine(_bin, "Bumo.Desktop.Tests.dll"), .. Common(Path.Combine(_bin, "Fixtures", "Assets")),
             "--scene", "Scenes/Window.yaml", "--screenshot", shot, "--after", "0.5", "--quit-after", "1"]));
        Assert.True(run.ExitCode == 0, run.ToString());

        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        // The default window is portrait, 9:16.
        Assert.InRange(image.Width * 16 / (double)image.Height, 8.9, 9.1);
        // The background also decides the last expected colour: half white over it gives (32 +
        // 255) / 2 = 143.5, (48 + 255) / 2 = 151.5 and (64 + 255) / 2 = 159.5, hence 144, 152,
        // 160.
        var background = (32, 48, 64);
        (double X, double Y, (int, int, int) Rgb, string What)[] expected =
        [
            (0.05, 0.05, background, "background"),
            (0.25, 0.2, (255, 0, 0), "red block"),
            (0.75, 0.2, (0, 255, 0), "green block"),
            (0.175, 0.45, (0, 255, 255), "texture, top left pixel"),
            (0.325, 0.45, (255, 0, 255), "texture, top right pixel"),
            (0.175, 0.55, (255, 255, 0), "texture, bottom left pixel"),
            (0.325, 0.55, (255, 255, 255), "texture, bottom right pixel"),
            (0.675, 0.5, (0, 0, 255), "blue block inside its clip"),
            (0.825, 0.5, background, "blue block outside its clip"),
            (0.5, 0.8, (144, 152, 160), "half-transparent white over the background"),
        ];
        foreach (var (x, y, rgb, what) in expected)
        {
            // Points are fractions of the picture, so the table holds for any window size of the
            // same proportions.
            var c = image.GetPixel((int)(x * image.Width), (int)(y * image.Height));
            Assert.True(Near((c.Red, c.Green, c.Blue), rgb), $"{what} at ({x}, {y}): expected {rgb}, saw ({c.Red}, {c.Green}, {c.Blue})");
        }
    }

    [WindowFact]
    public void The_real_program_plays_a_script_in_a_window_and_saves_both_kinds_of_screenshot()
    {
        var assets = Directory.CreateDirectory(Path.Combine(_dir, "assets")).FullName;
        // Nothing here creates "new folder", so the program has to make it, and the script step
        // has to cope with a space in the path.
        var scripted = Path.Combine(_dir, "new folder", "by-script.png");
        var timed = Path.Combine(_dir, "timed.png");
        var script = Path.Combine(_dir, "shots.txt");
        // The script's waits add up to 0.3 seconds, which leaves room for the timed screenshot due
        // at 0.1.
        File.WriteAllText(script, $"wait 0.2\nscreenshot {scripted}\nwait 0.1\nexpect-log screenshot saved\n");

        var run = ProgramRun.Start(TestDisplay.OnDisplay(
            [Path.Combine(_bin, "Bumo.Desktop.dll"), .. Common(assets), "--script", script, "--screenshot", timed, "--after", "0.1"]));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PASSED", run.Output);
        foreach (var file in new[] { scripted, timed })
        {
            // A file that cannot be decoded gives null, which the pattern in the assertion turns
            // into a failure naming that file.
            using var image = SKBitmap.Decode(file);
            Assert.True(image is { Width: > 0 } && image.Height > image.Width, $"{file}: not a portrait picture");
        }
    }

    [LinuxFact]
    public void Without_a_display_the_program_says_to_run_headless_and_fails()
    {
        // Dotnet is used instead of OnDisplay, which could wrap the command in xvfb-run and so
        // supply a display.
        var info = TestDisplay.Dotnet(Path.Combine(_bin, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"));
        // The child would otherwise inherit these variables; removing them here leaves the test
        // process's own environment unchanged.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");

        var run = ProgramRun.Start(info);

        Assert.Equal(DesktopApp.NoWindow, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Error);
        Assert.Contains("--headless", run.Error);
    }

    /// <summary>
    /// Each channel may be off by up to 4, which absorbs rounding in blending: 140 passes for an
    /// expected 144, 139 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) seen, (int R, int G, int B) expected) =>
        Math.Abs(seen.R - expected.R) <= 4 && Math.Abs(seen.G - expected.G) <= 4 && Math.Abs(seen.B - expected.B) <= 4;
}
