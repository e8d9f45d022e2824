namespace Bumo.Desktop.Tests.Window;

/// <summary>The main menu in a window with the game server's light on after log-on.</summary>
public sealed class GameServerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-gameserver-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_menu_is_photographed_online_with_its_ping()
    {
        var run = WindowScript.Passes(_dir, "gameserver.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, ["gameserver-menu.png"], run);
    }
}
