/*
 * Plays the game server script headless on its own temporary data folder, with the script's result
 * as the only check.
 */
namespace Bumo.Desktop.Tests;

public sealed class GameServerScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-gameserver-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void After_log_on_the_app_reaches_the_embedded_game_server_and_the_menu_shows_the_ping()
    {
        HeadlessScript.Passes("gameserver.txt", _data);
    }
}
