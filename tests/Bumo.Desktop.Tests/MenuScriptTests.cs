/*
 * Runs the menu script by calling DesktopApp.Run directly rather than through HeadlessScript,
 * since it passes a quit-after of 30 and names no device. It then makes the same two checks: exit
 * code zero and PASSED printed.
 */
namespace Bumo.Desktop.Tests;

public sealed class MenuScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-menu-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void The_menu_script_walks_home_customisation_and_the_agreement_page_to_a_green_exit()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "menu.txt");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(["--headless", "--data-dir", _data, "--script", script, "--quit-after", "30"], output, error);
        Assert.True(code == 0, error + "\n" + output);
        Assert.Contains("PASSED", output.ToString());
    }
}
