namespace Bumo.Desktop.Tests;

public sealed class PracticeScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-practice-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void The_pairing_and_settings_script_runs_green_with_the_virtual_pad()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "pairing.txt");
        var code = DesktopApp.Run(["--headless", "--data-dir", _data, "--device", "virtual", "--script", script], output, error);
        Assert.True(code == 0, error + "\n" + output);
        Assert.Contains("PASSED", output.ToString());
    }
}
