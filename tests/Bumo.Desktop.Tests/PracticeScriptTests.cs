/*
 * Plays pairing.txt through HeadlessScript.Passes on a fresh data folder, which Dispose deletes
 * even when the test fails.
 */
namespace Bumo.Desktop.Tests;

public sealed class PracticeScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-practice-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void The_pairing_and_settings_script_runs_green_with_the_virtual_pad()
    {
        HeadlessScript.Passes("pairing.txt", _data);
    }
}
