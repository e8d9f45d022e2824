namespace Bumo.Desktop.Tests.Window;

/// <summary>The ranking opened in a window from the main menu; the list must look different from the menu.</summary>
public sealed class RankingWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-ranking-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_ranking_photographs_the_menu_and_the_list_with_medals_and_head_pictures()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "ranking.txt");
        var start = TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"), "--device", "virtual", "--script", script]);
        start.WorkingDirectory = _dir;
        var run = ProgramRun.Start(start, TimeSpan.FromMinutes(3));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PASSED", run.Output);

        Screenshots.EachShowsSomethingNew(_dir, ["ranking-1-menu.png", "ranking-2-list.png"], run);
    }
}
