using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The registration walk in a window: every screen it stops on is photographed and must show something new.</summary>
public sealed class WalkWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-walk-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots =
        ["walk-1-launch.png", "walk-2-logon.png", "walk-3-register.png", "walk-4-main.png", "walk-5-home-setting.png", "walk-6-user-info.png"];

    [WindowFact]
    public void The_registration_walk_photographs_launch_log_on_registration_main_menu_home_customisation_and_user_information()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "account-register-logon-logout.txt");
        var start = TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"), "--device", "bluez", "--script", script]);
        start.WorkingDirectory = _dir;
        var run = ProgramRun.Start(start);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PASSED", run.Output);

        SKBitmap? previous = null;
        try
        {
            foreach (var name in _shots)
            {
                var image = SKBitmap.Decode(Path.Combine(_dir, name));
                Assert.True(image is not null, $"{name} was not saved\n{run}");
                Assert.True(DistinctColours(image) > 100, $"{name} is nearly blank");
                if (previous is not null)
                    Assert.True(ChangedShare(previous, image) > 0.05, $"{name} looks like the screen before it");
                previous?.Dispose();
                previous = image;
            }
        }
        finally
        {
            previous?.Dispose();
        }
    }

    private static int DistinctColours(SKBitmap image)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
                seen.Add((uint)image.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>The part of sampled pixels that differ clearly between two pictures of the same size.</summary>
    private static double ChangedShare(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, all = 0;
        for (var y = 0; y < a.Height; y += 4)
            for (var x = 0; x < a.Width; x += 4)
            {
                all++;
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) changed++;
            }
        return changed / (double)all;
    }
}
