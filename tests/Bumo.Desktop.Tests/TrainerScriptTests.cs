namespace Bumo.Desktop.Tests;

public sealed class TrainerScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-trainer-").FullName;

    // The app's entry is process-wide: earlier runs in this process must not leave their components in it.
    public TrainerScriptTests() => OrvFramework.GameEntry.ResetForTests();

    public void Dispose()
    {
        OrvFramework.GameEntry.ResetForTests();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void The_speed_trainer_climbs_the_pads_tempo_to_the_top_and_the_pads_tempo_key_stops_it()
    {
        HeadlessScript.Passes("trainer.txt", _data);
    }
}
