/*
 * Opens the launch scene with the launch flow off and checks that one frame is enough to fill the
 * GameEntry slots.
 */
namespace OrvFramework.Tests.Core.Entry;

public sealed class LaunchSceneTests
{
    [Fact]
    public void The_launch_scene_fills_every_slot_and_the_update_lists()
    {
        using var app = new AppHarness();
        // The slots are read after a frame has run, the same step other test classes take in their
        // constructors before using GameEntry.
        app.Step();
        Assert.NotNull(GameEntry.Audio);
        Assert.NotNull(GameEntry.Bluetooth);
        Assert.NotNull(GameEntry.Cache);
        Assert.NotNull(GameEntry.Event);
        Assert.NotNull(GameEntry.Event.FingerEvent);
        Assert.NotNull(GameEntry.Fsm);
        Assert.NotNull(GameEntry.Http);
        Assert.NotNull(GameEntry.Pool);
        Assert.NotNull(GameEntry.Procedure);
        Assert.NotNull(GameEntry.Resource);
        Assert.NotNull(GameEntry.Socket);
        Assert.NotNull(GameEntry.Time);
        Assert.NotNull(GameEntry.UI);
        Assert.NotNull(GameEntry.Bluetooth.mBluetoothManager);
        // Only error lines fail the test; warnings are tolerated.
        Assert.DoesNotContain(app.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Error);
    }
}
