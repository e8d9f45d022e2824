/*
 * Plays the homework script headless on a temporary data folder; exit code and PASSED line,
 * checked by HeadlessScript, decide the result.
 */
namespace Bumo.Desktop.Tests;

public sealed class HomeworkScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-homework-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void A_homework_opened_from_the_main_menu_is_practised_in_homework_mode_and_shown_done()
    {
        HeadlessScript.Passes("homework.txt", _data);
    }
}
