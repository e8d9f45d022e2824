/*
 * Drives the Bluetooth link against a simulated pad: scanning, connecting, writing, receiving,
 * quitting and recovering from a power loss. A test builds a LinkRig, which starts the app
 * headless with a virtual pad on its air, then acts through rig.Link. It checks the bytes the pad
 * received in rig.Written, or the frames the Bluetooth bus dispatched into a list from rig.Listen.
 * Results are awaited by stepping the app, so the length of a step is part of what a test claims.
 * The link is reached through the static GameEntry, so the rig has to stay alive while its test
 * uses it.
 */
using Stage.Ble;

namespace OrvFramework.Tests.Device;

public class BluetoothLinkTests
{
    [Fact]
    public void The_scan_lists_devices_whose_name_holds_Bumo_only()
    {
        using var rig = new LinkRig();
        rig.App.Air.Add(new VirtualPeripheral("Kitchen Speaker", [new GattService("180F")]));
        rig.App.Air.Add(new VirtualPeripheral("Bumo-7F21", [new GattService("180F")]));
        // A set keeps the check independent of how often a device is reported during the half
        // second.
        var seen = new HashSet<string>();
        rig.Link.Scan((_, name) => seen.Add(name));
        rig.App.StepSeconds(0.5);
        // Three devices are on the air, counting the pad that LinkRig adds itself; the speaker is
        // the one left out.
        Assert.Equal(["Bumo Virtual Pad", "Bumo-7F21"], seen.Order());
        // A name passes when it contains one of the given strings, case included: "Bumo" contains
        // "Bum", but "bumo pad" does not contain "Bumo".
        Assert.True(BluetoothManager.FliterName("Bumo", ["x", "Bum"]));
        Assert.False(BluetoothManager.FliterName("bumo pad", ["Bumo"]));
    }

    [Fact]
    public void Three_characteristics_give_three_callbacks_and_one_subscription_in_any_letter_case()
    {
        using var rig = new LinkRig();
        var lower = rig.App.Air.Add(new VirtualPeripheral("Bumo Lower", [new GattService(BluetoothComponent.BluetoothService.ToLowerInvariant(),
            new GattCharacteristic(BluetoothComponent.BluetoothSendCharacteristic.ToLowerInvariant(), GattProperties.Write),
            new GattCharacteristic(BluetoothComponent.BluetoothReceiveCharacteristic.ToLowerInvariant(), GattProperties.Notify),
            new GattCharacteristic("28df0004-1e08-40d4-a9bf-be735ad51816", GattProperties.Read))]));
        var states = new List<bool>();
        rig.Link.BluetoothAddress = lower.Address;
        rig.Link.Connect((_, _) => states.Add(rig.Link.IsConnected));
        rig.App.StepSeconds(0.2);
        // The link state as seen inside each callback: still down at the first characteristic, up
        // from the second on. Code in the first callback therefore cannot count on IsConnected.
        Assert.Equal([false, true, true], states);
        Assert.True(rig.Link.IsConnected);
        Assert.Single(rig.App.Engine.Log.Entries, e => e.Text.StartsWith("订阅成功：", StringComparison.Ordinal));

        // The bus key is the first byte of the frame, so 210 catches the 0xD2 sent below. Its
        // arrival shows that the lower-case receive characteristic was the one subscribed.
        var frames = rig.Listen(210);
        lower.Notify(BluetoothComponent.BluetoothReceiveCharacteristic.ToLowerInvariant(), [0xD2, 1, 1]);
        rig.App.StepSeconds(0.1);
        Assert.Single(frames);
    }

    [Fact]
    public void Connecting_twice_is_ignored_and_disconnect_calls_back_before_the_link_goes_down()
    {
        using var rig = new LinkRig();
        Assert.Equal(3, rig.Connect());
        var again = 0;
        rig.Link.Connect((_, _) => again++);
        rig.App.StepSeconds(0.2);
        Assert.Equal(0, again);

        // Nullable, so that a callback that did not run leaves null and fails the Assert.True
        // below.
        bool? stateInCallback = null;
        rig.Link.DisConnect(_ => stateInCallback = rig.Link.IsConnected);
        rig.App.StepSeconds(0.2);
        Assert.True(stateInCallback);
        Assert.False(rig.Link.IsConnected);
        Assert.Empty(rig.Pad.ConnectedCentrals);

        // With the link already down, a disconnect does not call back, so a caller must not wait
        // for it.
        var never = false;
        rig.Link.DisConnect(_ => never = true);
        rig.App.StepSeconds(0.2);
        Assert.False(never);
    }

    [Fact]
    public void Frames_written_match_the_protocol_and_a_setting_updates_the_cache_on_completion()
    {
        using var rig = new LinkRig();
        rig.Connect();
        var acks = rig.Listen(BluetoothEventId.MetronomeSetAck);
        var order = new List<string>();
        rig.Link.MetronomeCtrl(ConrolByte.CtrlMetronomeModeEnter, () => order.Add("ctrl"), true);
        // The lambda reads its values when the write completes: "set:120:0" says the new tempo was
        // in the cache by then, and the pad's acknowledgement had not yet been dispatched.
        rig.Link.MetronomeSet(Meter.FourQuarter, Note.Tercet, 120, () => order.Add($"set:{GameEntry.Data.Cache.Bpm}:{acks.Count}"), true);
        // No frame has been stepped yet, so the cache must still hold the default: a requested
        // setting is not stored before its write completes.
        Assert.Equal(CacheData.DefaultBpm, GameEntry.Data.Cache.Bpm);
        rig.App.StepSeconds(0.2);
        Assert.Equal([[0xD0, 0x05, 0x00], [0xCF, 0x04, 0x05, 0x78, 0x00]], rig.Written);
        Assert.Equal(["ctrl", "set:120:0"], order);
        Assert.Single(acks);
        Assert.Equal((Meter.FourQuarter, Note.Tercet), (GameEntry.Data.Cache.Meter, GameEntry.Data.Cache.Note));

        rig.Link.MetronomeSet(Meter.OneFour, Note.Crotchet, 300, null, true);
        rig.App.StepSeconds(0.2);
        // The tempo is sent low byte first: 120 went out as 0x78, 0x00, and 300 is 0x012C, so byte
        // 3 carries 0x2C.
        Assert.Equal(0x2C, rig.Written[^1][3]);
        Assert.Equal(300, GameEntry.Data.Cache.Bpm);
    }

    [Fact]
    public void Notifications_reach_the_bus_by_their_first_byte_and_empty_ones_are_dropped()
    {
        using var rig = new LinkRig();
        rig.Connect();
        var reports = rig.Listen(210);
        var settings = rig.Listen(207);
        // After the key byte come the stroke count 1 and beat number 2, then four two-byte counts,
        // low byte first: 3 late, 5 accurate, 1 early, 0 lost. The log line checked below spells
        // out the same values.
        rig.Pad.Notify(BluetoothComponent.BluetoothReceiveCharacteristic, [0xD2, 0x01, 0x02, 0x03, 0x00, 0x05, 0x00, 0x01, 0x00, 0x00, 0x00]);
        // An empty notification has no first byte to serve as a key, so it must reach neither
        // list.
        rig.Pad.Notify(BluetoothComponent.BluetoothReceiveCharacteristic, []);
        rig.Pad.Notify(BluetoothComponent.BluetoothReceiveCharacteristic, [0xCF, 0x03, 0x02, 0xC8]);
        rig.App.StepSeconds(0.1);
        Assert.Single(reports);
        Assert.Single(settings);
        Assert.Contains(rig.App.Engine.Log.Entries, e => e.Text == "节拍帧：敲击数->1|拍子序号->2|晚->3|准->5|早->1|丢0");
        Assert.Contains(rig.App.Engine.Log.Entries, e => e.Text == "蓝牙收到新数据... : cf0302c8");
        var r = DeviceFrames.ReadReport(reports[0])!.Value;
        // 5 accurate out of 3 + 5 + 1 + 0 = 9 is 55.56 percent.
        Assert.Equal(55.56, Math.Round(r.Accuracy, 2));
        // A frame cut short after the beat number still parses, with its counts at zero; one that
        // lacks the beat number gives null.
        Assert.Equal(new MetronomeReport(1, 2, 0, 0, 0, 0), DeviceFrames.ReadReport([0xD2, 1, 2, 0]));
        Assert.Null(DeviceFrames.ReadReport([0xD2, 1]));
    }

    [Fact]
    public void Sending_without_a_chosen_device_writes_nothing()
    {
        using var rig = new LinkRig();
        var called = false;
        // The rig has a pad on the air, but Connect was not called, so no address is chosen. The
        // completion callback stays silent and the log entry is the sign of the refusal.
        rig.Link.Send([0xD0, 3, 0], true, _ => called = true);
        rig.App.StepSeconds(0.2);
        Assert.False(called);
        Assert.Empty(rig.Written);
        Assert.Contains(rig.App.Engine.Log.Entries, e => e.Text.Contains("未选择设备", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_while_connected_unsubscribes_and_disconnects_and_while_not_sends_nothing()
    {
        using (var idle = new LinkRig())
        {
            idle.App.Host.Dispose();
            idle.App.StepSeconds(0.2);
            Assert.Empty(idle.Written);
            Assert.DoesNotContain(idle.App.Engine.Log.Entries, e => e.Text.Contains("Cannot", StringComparison.Ordinal));
        }

        using var rig = new LinkRig();
        rig.Connect();
        Assert.NotEmpty(rig.Pad.ConnectedCentrals);
        // Disposing the host stands for quitting; the harness is stepped afterwards so that the
        // pad sees the disconnect.
        rig.App.Host.Dispose();
        rig.App.StepSeconds(0.2);
        Assert.Empty(rig.Pad.ConnectedCentrals);
        Assert.False(rig.Link.IsConnected);
    }

    [Fact]
    public void A_pad_switched_off_is_noticed_within_a_second_and_the_link_comes_back()
    {
        using var rig = new LinkRig();
        rig.Connect();
        var lost = new List<object?>();
        var restored = new List<object?>();
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.BluetoothLinkLost, lost.Add);
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.BluetoothLinkRestored, restored.Add);

        rig.Pad.SetPower(false);
        Assert.True(rig.App.Host.StepUntil(() => !rig.Link.IsConnected, 1.0));
        Assert.Equal([rig.Pad.Address], lost);
        Assert.True(rig.Link.IsReconnecting);

        // The pad stays off for two seconds before it returns, so the link has to keep trying
        // rather than give up after an early failure.
        rig.App.StepSeconds(2);
        rig.Pad.SetPower(true);
        Assert.True(rig.App.Host.StepUntil(() => rig.Link.IsConnected, 3.0));
        Assert.Equal([rig.Pad.Address], restored);
        rig.App.StepSeconds(0.2);

        // A restored link must also deliver notifications again: the tempo set on the pad arrives
        // as 90, 0 at the end of a 207 frame.
        var settings = rig.Listen(207);
        rig.Pad.SetTempo(90);
        rig.App.StepSeconds(0.1);
        Assert.Equal([[207, 4, 1, 90, 0]], settings);
    }

    /// <summary>
    /// Cuts the pad's power zero to five frames after a disconnect was asked for, so the loss falls
    /// at different points of the shutdown.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_pad_off_at_any_frame_of_a_disconnect_ends_it_down_once_and_reconnectable(int frames)
    {
        using var rig = new LinkRig();
        rig.Connect();
        var done = new List<bool>();
        var lost = new List<object?>();
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.BluetoothLinkLost, lost.Add);

        rig.Link.DisConnect(_ => done.Add(rig.Link.IsConnected));
        rig.App.Step(frames);
        rig.Pad.SetPower(false);
        // Three seconds is the time the reconnect test above allows for a link to return, so a
        // wrongly started reconnect has room to show.
        rig.App.StepSeconds(3);
        Assert.False(rig.Link.IsConnected);
        Assert.False(rig.Link.IsReconnecting);
        // One callback, made while the link still counted as up. The loss event stays silent
        // because this disconnect was requested.
        Assert.Equal([true], done);
        Assert.Empty(lost);

        rig.Pad.SetPower(true);
        // A full new connection and a completed write show that the interrupted disconnect left
        // nothing behind that blocks the link.
        Assert.Equal(3, rig.Connect());
        Assert.True(rig.Link.IsConnected);
        var written = false;
        rig.Link.MetronomeCtrl(ConrolByte.CtrlMetronomeModeEnter, () => written = true, true);
        rig.App.StepSeconds(0.2);
        Assert.True(written);
        Assert.True(rig.Pad.MetronomeMode);
    }
}
