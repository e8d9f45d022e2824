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
        var run = WindowScript.Passes(_dir, "account-register-logon-logout.txt", "bluez");

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
