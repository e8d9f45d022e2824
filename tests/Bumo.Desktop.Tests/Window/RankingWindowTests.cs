namespace Bumo.Desktop.Tests.Window;

/// <summary>The ranking opened in a window from the main menu; the list must look different from the menu.</summary>
public sealed class RankingWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-ranking-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_ranking_photographs_the_menu_and_the_list_with_medals_and_head_pictures()
    {
        var run = WindowScript.Passes(_dir, "ranking.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, ["ranking-1-menu.png", "ranking-2-list.png"], run);
    }
}
