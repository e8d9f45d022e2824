namespace Bumo.Desktop.Tests.Window;

/// <summary>Homework in a window from the main menu: the list, practice in homework mode and the list with the homework done, each photographed.</summary>
public sealed class HomeworkWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-homework-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots = ["homework-1-list.png", "homework-2-practice.png", "homework-3-done.png"];

    [WindowFact]
    public void The_homework_list_practice_in_homework_mode_and_the_done_mark_are_photographed()
    {
        var run = WindowScript.Passes(_dir, "homework.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
