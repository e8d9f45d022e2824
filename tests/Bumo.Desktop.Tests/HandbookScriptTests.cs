/*
 * Plays the handbook script headless on a temporary data folder, deleted after the test, and
 * relies on HeadlessScript for the verdict.
 */
namespace Bumo.Desktop.Tests;

public sealed class HandbookScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-handbook-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void The_handbook_opens_from_the_course_screen_and_turns_by_key_by_a_held_corner_drag_and_by_button()
    {
        HeadlessScript.Passes("handbook.txt", _data);
    }
}
