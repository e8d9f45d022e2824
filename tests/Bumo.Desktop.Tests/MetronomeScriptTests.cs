/*
 * Plays three practice scripts headless, each test on its own temporary data folder because xUnit
 * builds a new instance per test. The static game entry is reset before and after each one.
 */
namespace Bumo.Desktop.Tests;

public sealed class MetronomeScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-metronome-").FullName;

    // The app's entry is process-wide: earlier runs in this process must not leave their components in it.
    public MetronomeScriptTests() => OrvFramework.GameEntry.ResetForTests();

    public void Dispose()
    {
        // Resetting here as well keeps this run's components from reaching whichever test class
        // comes next.
        OrvFramework.GameEntry.ResetForTests();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void The_practice_script_plays_the_virtual_pad_on_time_to_a_green_exit()
    {
        HeadlessScript.Passes("metronome.txt", _data);
    }

    [Fact]
    public void A_thirty_second_session_on_time_early_and_late_shows_the_pads_own_counts()
    {
        HeadlessScript.Passes("practice-session.txt", _data);
    }

    [Fact]
    public void Without_a_pad_and_with_a_pad_lost_the_screen_says_so_and_pairing_brings_it_back()
    {
        HeadlessScript.Passes("practice-pad-lost.txt", _data);
    }
}
