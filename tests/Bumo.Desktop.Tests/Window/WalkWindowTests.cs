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
                Assert.True(Screenshots.DistinctColours(image) > 100, $"{name} is nearly blank");
                if (previous is not null)
                    Assert.True(Screenshots.ChangedShare(previous, image, threshold: 30) > 0.05, $"{name} looks like the screen before it");
                previous?.Dispose();
                previous = image;
            }
        }
        finally
        {
            previous?.Dispose();
        }
    }
}
