/*
 * Exercises notifications, subscriptions and writes of BlueZCentral over a connected link, with a
 * scripted bus in place of BlueZ. A typical test builds a BlueZRig, brings the link up with
 * Connected(), calls rig.Central, and then steps the rig until a callback, event or error shows.
 * Outcomes are queued, so a test has to call Step or Until before it looks at them. Setting
 * rig.Bus.Hold keeps bus calls unanswered until Release, which lets a test choose the order in
 * which answers and other events meet. In the handles from Connected(), chars[0] is the write
 * characteristic and chars[1] the notifying one.
 */
namespace Stage.BlueZ.Tests;

public class GattTests
{
    private const string Pad = BlueZRig.Pad;

    [Fact]
    public void Notifications_arrive_after_the_subscription_as_own_copies_whatever_the_uuid_case()
    {
        using var rig = new BlueZRig();
        var (_, chars) = rig.Connected();
        var data = new List<byte[]>();
        // Both UUIDs are passed in upper case, yet the subscription has to be found and reported
        // under the exact spelling of BlueZRig.PadNotify.
        rig.Central.Subscribe(Pad, "28DF0001-1E08-40D4-A9BF-BE735AD51816", "28DF0003-1E08-40D4-A9BF-BE735AD51816",
            (a, c) => rig.Events.Add($"subscribed {a} {c}"), (_, _, b) => data.Add(b));
        rig.Until(() => rig.Events.Contains($"subscribed {Pad} {BlueZRig.PadNotify}"));
        // The watch must be in place before StartNotify, or a value sent right after the session
        // opens would have no listener. TakeLast(2) leaves out the calls made while connecting.
        Assert.Equal(["WatchProperties " + chars[1], "StartNotify " + chars[1]], rig.Bus.Calls.TakeLast(2));

        var sent = new byte[] { 0xD1, 1, 2 };
        rig.Bus.Notify(chars[1], sent);
        // No step runs between the two sends, so both values have to be queued and keep their
        // order; the second must not overwrite the first.
        rig.Bus.Notify(chars[1], 0xD2);
        rig.Until(() => data.Count == 2);
        Assert.Equal(sent, data[0]);
        // The callback gets its own array, so a sender that reuses its buffer cannot change bytes
        // the receiver has kept.
        Assert.NotSame(sent, data[0]);
        Assert.Equal([0xD2], data[1]);
    }

    [Fact]
    public void Values_sent_before_BlueZ_confirmed_the_subscription_wait_for_it()
    {
        using var rig = new BlueZRig();
        var (_, chars) = rig.Connected();
        // Holding starts only after Connected(), because connecting itself needs answers from the
        // bus.
        rig.Bus.Hold = true;
        var data = rig.Subscribe(wait: false);
        rig.Step();
        rig.Bus.Notify(chars[1], 7);
        rig.Step(2);
        Assert.Empty(data);
        // The unanswered StartNotify counts as one piece of pending work. Once released, the count
        // falls to 0 and the result sits in the queue instead, so the main thread still shows that
        // something is to come.
        Assert.Equal(1, rig.Engine.MainThread.PendingWork);
        rig.Bus.Release("StartNotify");
        Assert.Equal(0, rig.Engine.MainThread.PendingWork);
        Assert.True(rig.Engine.MainThread.HasQueued);
        // One step is enough for the subscribed event. The value 7 that was held back may come in
        // this step or a later one, but not before it.
        rig.Step();
        Assert.Equal("subscribed " + BlueZRig.PadNotify, rig.Events[^1]);
        rig.Until(() => data.Count == 1);
        Assert.Equal("subscribed " + BlueZRig.PadNotify, rig.Events[^1]);
    }

    [Fact]
    public void Unsubscribe_stops_values_at_once_and_closes_the_session()
    {
        using var rig = new BlueZRig();
        var (_, chars) = rig.Connected();
        var data = rig.Subscribe();
        // This value is on its way when Unsubscribe is called, as no step runs in between. It has
        // to be dropped even though it was sent while the subscription was still open.
        rig.Bus.Notify(chars[1], 1);
        string? done = null;
        rig.Central.Unsubscribe(Pad, BlueZRig.PadService, BlueZRig.PadNotify, c => done = c);
        rig.Until(() => done is not null);
        Assert.Empty(data);
        Assert.Equal(BlueZRig.PadNotify, done);
        Assert.Contains("StopNotify " + chars[1], rig.Bus.Calls);
        // StopNotify alone is not enough: the property watch must go too, or it would outlive the
        // subscription.
        Assert.Equal(0, rig.Bus.WatchCount(chars[1]));
    }

    [Fact]
    public void Subscribing_again_replaces_the_callbacks_and_a_session_already_open_is_fine()
    {
        using var rig = new BlueZRig();
        var (_, chars) = rig.Connected();
        var first = rig.Subscribe();
        // Without this the first subscribed event would still be in the list and could be taken
        // for the second one.
        rig.Events.Clear();
        var second = rig.Subscribe();
        // Two subscriptions share one notify session: the second only swaps the callbacks, so the
        // value 5 below reaches second and not first.
        Assert.Single(rig.Bus.Calls, c => c == "StartNotify " + chars[1]);
        rig.Bus.Notify(chars[1], 5);
        rig.Until(() => second.Count == 1);
        Assert.Empty(first);

        // A notify session opened elsewhere by this client answers InProgress; that is a success.
        using var other = new BlueZRig();
        other.Connected();
        other.Bus.Failures["StartNotify"] = ("org.bluez.Error.InProgress", "In Progress");
        other.Subscribe();
        Assert.Empty(other.Errors);
    }

    [Theory]
    [InlineData(true, "request")]
    [InlineData(false, "command")]
    public void Writes_send_the_given_bytes_with_the_matching_type(bool withResponse, string type)
    {
        using var rig = new BlueZRig();
        var (_, chars) = rig.Connected();
        string? done = null;
        // Length 2 cuts the three given bytes, so A1 03 goes out and FF does not.
        rig.Central.Write(Pad, BlueZRig.PadService, BlueZRig.PadWrite, [0xA1, 0x03, 0xFF], 2, withResponse, c => done = c);
        rig.Until(() => done is not null);
        Assert.Equal($"WriteValue {chars[0]} {type} A103", rig.Bus.Calls[^1]);
        Assert.Equal(BlueZRig.PadWrite, done);
    }

    [Fact]
    public void Write_answers_come_back_in_call_order_and_a_failed_one_is_an_error()
    {
        using var rig = new BlueZRig();
        rig.Connected();
        rig.Bus.Hold = true;
        var done = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Each callback needs its own copy; a captured loop variable would read 3 in all of
            // them by the time they run.
            var n = i;
            rig.Central.Write(Pad, BlueZRig.PadService, BlueZRig.PadWrite, [(byte)n], 1, true, _ => done.Add(n));
        }
        rig.Bus.Release("WriteValue", null); // the first
        rig.Bus.Held.Reverse();             // the last answers before the second
        rig.Bus.Release("WriteValue", null);
        rig.Step(2);
        // Held was [1, 2] after the first release and [2, 1] after the reversal, so write 2 has
        // its answer while write 1 has none. Its callback waits, and done stays at [0].
        Assert.Equal([0], done);
        rig.Bus.Release("WriteValue", "Operation failed");
        rig.Until(() => rig.Errors.Count == 1);
        // The failure of write 1 goes to the errors and not to its callback. It also frees write
        // 2, whose answer was waiting, which gives [0, 2].
        Assert.Equal([0, 2], done);
        Assert.Equal("Cannot write to C0:11:22:33:44:55: Operation failed", rig.Errors[0]);
    }

    [Fact]
    public void A_write_answered_after_the_link_dropped_is_lost_not_done()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.Connected();
        rig.Bus.Hold = true;
        rig.Central.Write(Pad, BlueZRig.PadService, BlueZRig.PadWrite, [1], 1, true, _ => Assert.Fail("done after loss"));
        rig.Bus.Set(device, "org.bluez.Device1", ("Connected", false));
        // The step lets the central notice the lost link before the write is answered. The answer
        // that follows carries no error, yet the write must end as one.
        rig.Step();
        rig.Bus.Release("WriteValue");
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal($"Cannot write to {Pad}: the link dropped before {BlueZRig.PadWrite} was done", rig.Errors[0]);
    }

    /// <summary>
    /// Pairs each wrong call with its exact error text. A null array counts as 0 bytes, and length
    /// 0 is refused for it all the same. A null address prints as nothing, and the short service
    /// UUID 180f is echoed as it was given.
    /// </summary>
    public static TheoryData<Action<BlueZCentral>, string> Refusals => new()
    {
        { c => c.Write(Pad, BlueZRig.PadService, BlueZRig.PadInfo, [1], 1, true, null), $"Cannot write to {Pad}: {BlueZRig.PadInfo} does not accept writes with response" },
        { c => c.Write(Pad, BlueZRig.PadService, BlueZRig.PadWrite, [1], 2, false, null), $"Cannot write to {Pad}: length 2 outside the 1 bytes given" },
        { c => c.Write(Pad, BlueZRig.PadService, BlueZRig.PadWrite, null!, 0, false, null), $"Cannot write to {Pad}: length 0 outside the 0 bytes given" },
        { c => c.Subscribe(Pad, BlueZRig.PadService, BlueZRig.PadWrite, null, (_, _, _) => { }), $"Cannot subscribe to {Pad}: {BlueZRig.PadWrite} does not notify" },
        { c => c.Subscribe(Pad, "180f", BlueZRig.PadNotify, null, (_, _, _) => { }), $"Cannot subscribe to {Pad}: no characteristic {BlueZRig.PadNotify} in service 180f" },
        { c => c.Unsubscribe("C0:11:22:33:44:99", BlueZRig.PadService, BlueZRig.PadNotify, null), "Cannot unsubscribe from C0:11:22:33:44:99: unknown address" },
        { c => c.Write(null!, BlueZRig.PadService, BlueZRig.PadWrite, [1], 1, true, null), "Cannot write to : unknown address" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Misuse_is_an_error_and_a_log_warning_never_an_exception(Action<BlueZCentral> misuse, string error)
    {
        using var rig = new BlueZRig();
        rig.Connected();
        // Counted after connecting, so an equal count at the end shows that the refusal was
        // decided without asking the bus.
        var calls = rig.Bus.Calls.Count;
        misuse(rig.Central);
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal(error, rig.Errors[0]);
        Assert.Contains("BLE: " + error, rig.LogText);
        Assert.Equal(calls, rig.Bus.Calls.Count);
    }

    [Fact]
    public void Operations_before_connecting_say_not_connected()
    {
        using var rig = new BlueZRig();
        // The pad has to be known but not connected; with no device at all the error would be
        // about an unknown address.
        rig.AddPad();
        rig.Step();
        rig.Central.Write(Pad, BlueZRig.PadService, BlueZRig.PadWrite, [1], 1, true, null);
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal($"Cannot write to {Pad}: not connected", rig.Errors[0]);
    }
}
