namespace Bumo.Desktop.Tests;

public sealed class CalibrationScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-calibration-").FullName;

    // The app's entry is process-wide: earlier runs in this process must not leave their components in it.
    public CalibrationScriptTests() => OrvFramework.GameEntry.ResetForTests();

    public void Dispose()
    {
        OrvFramework.GameEntry.ResetForTests();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void The_calibration_script_plays_a_run_on_the_virtual_pad_and_stores_the_hand_set_offset()
    {
        HeadlessScript.Passes("calibration.txt", _data);
        Assert.Contains("\"input_offset\"", File.ReadAllText(Path.Combine(_data, "settings.json")));
    }
}
