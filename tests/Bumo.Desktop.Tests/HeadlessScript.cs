namespace Bumo.Desktop.Tests;

/// <summary>Plays a fixture script in the program, headless, with the virtual pad, and checks it ran green.</summary>
internal static class HeadlessScript
{
    /// <summary>Runs <paramref name="name"/> from the fixtures on the data folder <paramref name="dataDir"/>; fails the test unless it passed. Returns what the program printed.</summary>
    public static string Passes(string name, string dataDir)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", name);
        var code = DesktopApp.Run(["--headless", "--data-dir", dataDir, "--device", "virtual", "--script", script], output, error);
        Assert.True(code == 0, error.ToString() + output);
        Assert.Contains("PASSED", output.ToString());
        return output.ToString();
    }
}
