/*
 * Checks the life of a Bluetooth link from both ends: the central's callbacks, gathered in a
 * LinkLog, and the peripheral's own record in pad.Hooks. News takes time to cross the air, so for
 * a moment the two ends can disagree. Several tests advance the clock by just 0.015 s, or not at
 * all, to act within that gap, then by 0.5 s to let everything settle. Failures arrive through the
 * central's Error event, which the rig collects in rig.Errors.
 */
namespace Stage.Tests.Ble;

public class ConnectionTests
{
    [Fact]
    public void ConnectReportsEachServiceThenItsCharacteristics()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        var log = new LinkLog();

        // The address is given in lower case on purpose: matching must ignore case.
        log.ConnectWith(rig.Central, pad.Address.ToLowerInvariant());
        // Connect has only queued the work; nothing is reported until the clock runs.
        Assert.Empty(log.Events);
        rig.Clock.Advance(0.5);

        // A service's characteristics all come before the next service, so a client can tell which
        // service it is in from the order alone.
        Assert.Equal(
        [
            "connected",
            "service " + EchoPad.Service,
            "characteristic " + EchoPad.Data,
            "characteristic " + EchoPad.Command,
            "characteristic " + EchoPad.Info,
            "service " + EchoPad.Battery,
            "characteristic " + EchoPad.Level,
        ], log.Events);
        Assert.Equal([EchoPad.Service, EchoPad.Service, EchoPad.Service, EchoPad.Battery], log.Characteristics.Select(c => c.Service));
        Assert.Equal(["connected"], pad.Hooks);
        Assert.Equal([rig.Central], pad.ConnectedCentrals);
        Assert.Empty(rig.Errors);
        Assert.Empty(rig.Clock.Exceptions);
    }

    [Fact]
    public void CallbacksAreNeverRunInsideTheCallThatCausedThem()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        var inCallback = false;
        // Starts at -1 so that the check for 0 also fails if the connect callback never runs.
        var errorsInsideCallback = -1;
        rig.Central.Connect(pad.Address, a =>
        {
            inCallback = true;
            // The characteristic does not exist, so this causes an error from inside a callback.
            // It must not be reported before that callback has returned.
            rig.Central.Write(a, EchoPad.Service, "dead", [1], 1, true, null);
            errorsInsideCallback = rig.Errors.Count;
            inCallback = false;
        }, null, null, null);
        // Added after Connect but before the clock runs, so no error can be missed.
        rig.Central.Error += _ => Assert.False(inCallback);

        rig.Clock.Advance(0.5);

        Assert.Equal(0, errorsInsideCallback);
        Assert.Single(rig.Errors);
        Assert.Empty(rig.Clock.Exceptions);
    }

    [Fact]
    public void DisconnectIsDoneOnceAndTheLinkCanBeMadeAgain()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        var log = rig.Connect(pad);
        // Counted by the disconnect below and also by the later write, so a final 1 shows that the
        // write was never acknowledged.
        var done = 0;

        rig.Central.Disconnect(pad.Address, _ => done++);
        rig.Clock.Advance(0.5);

        Assert.Equal((1, 1), (done, log.Disconnected));
        Assert.Equal(["connected", "disconnected"], pad.Hooks);
        Assert.Empty(pad.ConnectedCentrals);

        rig.Central.Write(pad.Address, EchoPad.Service, EchoPad.Command, [1], 1, true, _ => done++);
        rig.Clock.Advance(0.5);
        Assert.Contains("not connected", Assert.Single(rig.Errors));

        // A fresh log for the second link: it must see one connect and no late disconnect from the
        // first, and the old log must get nothing more.
        var again = rig.Connect(pad);
        rig.Clock.Advance(0.5);
        Assert.Equal((1, 0), (again.Connected, again.Disconnected));
        Assert.Equal(1, log.Disconnected);
        Assert.Equal(1, done);
    }

    [Fact]
    public void DisconnectWhileConnectingEndsQuietly()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        var log = new LinkLog();
        var done = 0;

        log.ConnectWith(rig.Central, pad.Address);
        rig.Clock.Advance(0.015); // the peripheral has accepted; the central has not heard yet
        rig.Central.Disconnect(pad.Address, _ => done++);
        rig.Clock.Advance(0.5);

        // The central never reported the link as up, so it does not report it as lost either; only
        // the Disconnect call's own callback runs. The pad had accepted, so it sees both events.
        Assert.Empty(log.Events);
        Assert.Equal(1, done);
        Assert.Equal(["connected", "disconnected"], pad.Hooks);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Two ways to lose the link from the far side: the pad drops it, or the pad leaves the air
    /// altogether. Both must look the same to the central.
    /// </summary>
    public static TheoryData<string> PeripheralSideDrops => new() { "drop", "remove" };

    [Theory]
    [MemberData(nameof(PeripheralSideDrops))]
    public void APeripheralSideDropDisconnectsAndFailsWhatWasOnItsWay(string how)
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        var log = rig.Connect(pad);
        var acked = false;

        rig.Central.Write(pad.Address, EchoPad.Service, EchoPad.Command, [7], 1, true, _ => acked = true);
        rig.Clock.Advance(0.015); // the peripheral has the write; its acknowledgement is on its way
        if (how == "drop") pad.DropConnection();
        else rig.Air.Remove(pad);
        rig.Clock.Advance(0.5);

        Assert.Equal(1, log.Disconnected);
        // The pad did receive the write, but the acknowledgement was lost with the link. The
        // caller gets an error instead, so an error does not prove that the write had no effect.
        Assert.False(acked);
        Assert.Contains("link dropped", Assert.Single(rig.Errors));
        Assert.Equal(["connected", "disconnected"], pad.Hooks);
        Assert.Empty(rig.Clock.Exceptions);
    }

    [Fact]
    public void ADisconnectCrossingAPeripheralDropIsReportedOnce()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        var log = rig.Connect(pad);
        var done = 0;

        // No time passes between the drop and the Disconnect, so the central still believes it is
        // connected. The two must merge into one disconnected event, one callback and no error.
        pad.DropConnection();
        rig.Central.Disconnect(pad.Address, _ => done++);
        rig.Clock.Advance(0.5);

        Assert.Equal((1, 1), (log.Disconnected, done));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void APeripheralThatDoesNotAdvertiseCannotBeReached()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        // Knowing the address is not enough: a peripheral must be advertising to accept a
        // connection.
        pad.Advertising = false;

        var log = new LinkLog();
        log.ConnectWith(rig.Central, pad.Address);
        rig.Clock.Advance(0.5);

        // A failed connect shows only as an error; no disconnected event follows, so a client that
        // waits for one would wait forever.
        Assert.Empty(log.Events);
        Assert.Contains("not reachable", Assert.Single(rig.Errors));
        Assert.Empty(pad.Hooks);
    }
}
