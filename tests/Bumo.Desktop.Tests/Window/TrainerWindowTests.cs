namespace Bumo.Desktop.Tests.Window;

/// <summary>The speed trainer in a window from the main menu: its settings and the climb running, each a new picture.</summary>
public sealed class TrainerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-trainer-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots = ["trainer-1-settings.png", "trainer-2-running.png"];

    [WindowFact]
    public void The_trainer_photographs_its_settings_and_the_climb_with_the_next_step()
    {
        var run = WindowScript.Passes(_dir, "trainer.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
