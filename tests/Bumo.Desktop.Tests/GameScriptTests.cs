namespace Bumo.Desktop.Tests;

public sealed class GameScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-game-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void Level_one_on_time_is_excellent_and_level_two_late_fails_from_the_main_menu()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "game.txt");
        var code = DesktopApp.Run(["--headless", "--data-dir", _data, "--device", "virtual", "--script", script], output, error);
        Assert.True(code == 0, error + "\n" + output);
        Assert.Contains("PASSED", output.ToString());
    }
}
