namespace Bumo.Desktop.Tests.Window;

/// <summary>The rhythm game played in a window from the main menu: every stop of the script is photographed and must show something new.</summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-game-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots =
        ["game-1-list.png", "game-2-start.png", "game-3-calibration.png", "game-4-dialogue.png", "game-5-play.png", "game-6-result.png", "game-7-levels.png"];

    [WindowFact]
    public void The_game_photographs_the_list_title_card_calibration_dialogue_snowmen_on_the_lane_result_and_level_chooser()
    {
        // Three levels in real time: about three and a half minutes.
        var run = WindowScript.Passes(_dir, "game.txt", limit: TimeSpan.FromMinutes(8));

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
