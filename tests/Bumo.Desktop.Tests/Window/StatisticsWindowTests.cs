namespace Bumo.Desktop.Tests.Window;

/// <summary>The statistics screen in a window, empty and then with a history: each picture must differ from the one before.</summary>
public sealed class StatisticsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-statistics-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_statistics_photograph_the_empty_state_and_both_charts_over_a_history()
    {
        var run = WindowScript.Passes(_dir, "statistics.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, ["statistics-1-empty.png", "statistics-2-history.png"], run);
    }
}
