/*
 * Plays the game script headless on a temporary data folder; HeadlessScript fails the test unless
 * the run passes.
 */
namespace Bumo.Desktop.Tests;

public sealed class GameScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-game-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void Level_one_on_time_is_excellent_and_level_two_late_fails_from_the_main_menu()
    {
        HeadlessScript.Passes("game.txt", _data);
    }
}
