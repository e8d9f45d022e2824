namespace Bumo.Desktop.Tests.Window;

/// <summary>Plays a fixture script in the program's window on the test display, in a working folder where its screenshots land.</summary>
internal static class WindowScript
{
    /// <summary>Runs <paramref name="name"/> with its data folder under <paramref name="dir"/>; fails the test unless it passed.</summary>
    public static ProgramRun Passes(string dir, string name, string device = "virtual", TimeSpan? limit = null)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", name);
        var start = TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(dir, "data"), "--device", device, "--script", script]);
        start.WorkingDirectory = dir;
        var run = ProgramRun.Start(start, limit);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PASSED", run.Output);
        return run;
    }
}
