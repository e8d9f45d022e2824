/*
 * Checks the timing, order and ownership of bytes exchanged between simulated centrals and an
 * EchoPad. Each test connects through its own BleRig and moves rig.Clock by hand, since nothing is
 * delivered until frames run. Expected times count one-way trips, about 10 ms each unless a test
 * sets Latency.
 */
namespace Stage.Tests.Ble;

public class DataTests
{
    [Fact]
    public void NotificationsArriveAfterTheLatencyEachWithItsOwnCopy()
    {
        var rig = new BleRig();
        rig.Air.Latency = 0.05;
        var pad = rig.AddPad();
        var other = rig.NewCentral();
        rig.Connect(pad);
        rig.Connect(pad, other);
        var mine = rig.Subscribe(pad);
        var theirs = rig.Subscribe(pad, other);
        Assert.Equal(["connected", "connected", "subscribed " + EchoPad.Data, "subscribed " + EchoPad.Data], pad.Hooks);

        var bytes = new byte[] { 1, 2, 3 };
        var sentAt = rig.Clock.Now;
        pad.Notify(EchoPad.Data, bytes);
        // Changing the caller's array after Notify must not alter what is in flight, so the bytes
        // have to be copied during the call.
        bytes[0] = 99;
        // 45 ms falls short of the 50 ms latency and the next 10 ms pass it, so delivery lies
        // between the two checks.
        rig.Clock.Advance(0.045);
        Assert.Empty(mine);

        rig.Clock.Advance(0.01);
        var (time, received) = Assert.Single(mine);
        Assert.InRange(time - sentAt, 0.049, 0.052);
        Assert.Equal([1, 2, 3], received);
        // Fails the next check if both centrals were handed the same array.
        received[1] = 42;
        Assert.Equal([1, 2, 3], Assert.Single(theirs).Bytes);
    }

    [Fact]
    public void WritesReachThePeripheralAndAreAcknowledgedInOrder()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        rig.Connect(pad);
        var echoes = rig.Subscribe(pad);
        var acks = new List<(double Time, int Index)>();
        // One buffer serves all five writes with length 2, so each write must take its two bytes
        // at the call; otherwise the pad would see index 4 five times.
        var buffer = new byte[] { 0, 0xAA, 0xBB };
        var sentAt = rig.Clock.Now;

        for (var i = 0; i < 5; i++)
        {
            buffer[0] = (byte)i;
            var index = i;
            rig.Central.Write(pad.Address, EchoPad.Service, EchoPad.Command.ToUpperInvariant(), buffer, 2, true,
                c => acks.Add((rig.Clock.Now, index)));
        }
        // By 15 ms the writes have reached the pad, but the acknowledgements need a second trip
        // and arrive at about 20 ms.
        rig.Clock.Advance(0.015);
        Assert.Empty(acks);
        rig.Clock.Advance(0.5);

        Assert.Equal([0, 1, 2, 3, 4], pad.Writes.Select(w => (int)w.Bytes[0]));
        Assert.All(pad.Writes, w => Assert.Equal(2, w.Bytes.Length));
        Assert.All(pad.Writes, w => Assert.InRange(w.Time - sentAt, 0.009, 0.012));
        Assert.Equal([0, 1, 2, 3, 4], acks.Select(a => a.Index));
        Assert.All(acks, a => Assert.InRange(a.Time - sentAt, 0.019, 0.022));
        Assert.Equal([0, 1, 2, 3, 4], echoes.Select(e => (int)e.Bytes[0]));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void WriteWithoutResponseIsDoneWhenSentAndARefusedWriteFails()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        rig.Connect(pad);
        pad.AcknowledgeWrites = false;
        var done = new List<string>();

        rig.Central.Write(pad.Address, EchoPad.Service, EchoPad.Command, [1], 1, false, c => done.Add("sent " + c));
        rig.Central.Write(pad.Address, EchoPad.Service, EchoPad.Command, [2], 1, true, c => done.Add("acked " + c));
        Assert.Empty(done);
        // 5 ms is less than one trip, so the write without response completes on sending, before
        // the pad has it.
        rig.Clock.Advance(0.005);
        Assert.Equal(["sent " + EchoPad.Command], done);
        rig.Clock.Advance(0.5);

        Assert.Equal(["sent " + EchoPad.Command], done);
        Assert.Equal(2, pad.Writes.Count);
        Assert.Contains("refused", Assert.Single(rig.Errors));
    }

    [Fact]
    public void UnsubscribeStopsDataAtOnceIncludingNotificationsOnTheirWay()
    {
        var rig = new BleRig();
        var pad = rig.AddPad();
        rig.Connect(pad);
        var data = rig.Subscribe(pad);
        var done = 0;
        var level = pad.FindCharacteristic(EchoPad.Battery, EchoPad.Level)!;

        // The three notifications cover three moments: in flight at the unsubscribe, sent before
        // the pad learns of it, and sent afterwards. The central has to drop the first two itself.
        pad.Notify(EchoPad.Data, [1]);
        rig.Central.Unsubscribe(pad.Address, EchoPad.Service, EchoPad.Data, _ => done++);
        rig.Clock.Advance(0.005);
        pad.Notify(EchoPad.Data, [2]); // the peripheral has not heard of the unsubscribe yet
        rig.Clock.Advance(0.5);
        pad.Notify(EchoPad.Data, [3]);
        rig.Clock.Advance(0.5);

        Assert.Empty(data);
        Assert.Equal(1, done);
        Assert.Contains("unsubscribed " + EchoPad.Data, pad.Hooks);
        Assert.False(pad.HasSubscribers(pad.FindCharacteristic(null, EchoPad.Data)!));
        Assert.False(pad.HasSubscribers(level));
        Assert.Empty(rig.Errors);
    }
}
