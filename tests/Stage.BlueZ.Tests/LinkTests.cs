/*
 * Follows a link through connecting, loss, disconnecting and timeout, as BlueZCentral reports it.
 * Tests drive the scripted bus by changing properties of org.bluez.Device1, such as Connected and
 * ServicesResolved, and then step the rig so that the central sees them. What the central reports
 * gathers in rig.Events and rig.Errors, in order. A finished connection to the plain pad gives
 * five events: the link, one service and three characteristics, which is why the number 5 returns
 * in several tests.
 */
namespace Stage.BlueZ.Tests;

public class LinkTests
{
    private const string Pad = BlueZRig.Pad;

    [Fact]
    public void Connect_reports_the_link_then_each_service_and_characteristic_in_handle_order()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.AddPad();
        rig.Bus.AddService(device, 0x30, "0000180f-0000-1000-8000-00805f9b34fb", ("00002a19-0000-1000-8000-00805f9b34fb", ["read", "notify"]));
        rig.Step();
        rig.Connect("c0:11:22:33:44:55");
        // Connect only starts the work; nothing may be reported from inside the call.
        Assert.Empty(rig.Events);
        // One link, two services and four characteristics make 7. The address was given in lower
        // case, but the event carries it as BlueZRig.Pad spells it.
        rig.Until(() => rig.Events.Count == 7);
        Assert.Equal([
            "connected " + Pad, "service " + BlueZRig.PadService,
            "characteristic " + BlueZRig.PadWrite, "characteristic " + BlueZRig.PadNotify, "characteristic " + BlueZRig.PadInfo,
            "service 0000180f-0000-1000-8000-00805f9b34fb", "characteristic 00002a19-0000-1000-8000-00805f9b34fb",
        ], rig.Events);
        Assert.Contains("Connect " + device, rig.Bus.Calls);
    }

    [Fact]
    public void The_link_waits_for_BlueZ_to_resolve_the_services()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.AddPad();
        rig.Bus.ResolveOnConnect = false;
        rig.Step();
        rig.Connect();
        // While the services are unresolved not even the link is reported, since the list of
        // services that follows it could not be complete.
        rig.Step(5);
        Assert.Empty(rig.Events);
        rig.Bus.Set(device, "org.bluez.Device1", ("ServicesResolved", true));
        rig.Until(() => rig.Events.Count == 5);
        Assert.Equal("connected " + Pad, rig.Events[0]);
    }

    [Theory]
    [InlineData("C0:11:22:33:44:99", "Cannot connect to C0:11:22:33:44:99: unknown address")]
    [InlineData(Pad, "Cannot connect to C0:11:22:33:44:55: already connected")]
    public void Connect_refuses_unknown_and_connected_devices(string address, string error)
    {
        using var rig = new BlueZRig();
        rig.Connected();
        rig.Connect(address);
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal(error, rig.Errors[0]);
        // The five events are those of the first connection; a refusal adds none and leaves that
        // link alone.
        Assert.Equal(5, rig.Events.Count);
    }

    [Fact]
    public void A_refused_connection_is_an_error_and_a_later_try_can_succeed()
    {
        using var rig = new BlueZRig();
        rig.AddPad();
        rig.Step();
        rig.Bus.Failures["Connect"] = ("org.bluez.Error.Failed", "le-connection-abort-by-local");
        rig.Connect();
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal("Cannot connect to C0:11:22:33:44:55: org.bluez.Error.Failed: le-connection-abort-by-local", rig.Errors[0]);
        Assert.Empty(rig.Events);

        // A scripted failure stays in force until it is removed. The second try then also shows
        // that the failed one left no state behind that would refuse it as already connected.
        rig.Bus.Failures.Clear();
        rig.Connect();
        rig.Until(() => rig.Events.Count == 5);
    }

    [Fact]
    public void A_link_lost_from_the_device_side_is_reported_once()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.Connected();
        rig.Bus.Set(device, "org.bluez.Device1", ("Connected", false));
        // BlueZ may tell of the same loss more than once. This second change repeats
        // Connected=false, and the extra steps below give a doubled report time to show up.
        rig.Bus.Set(device, "org.bluez.Device1", ("ServicesResolved", false), ("Connected", false));
        rig.Until(() => rig.Events.Contains("disconnected " + Pad));
        rig.Step(3);
        Assert.Single(rig.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
        Assert.Empty(rig.Errors);

        // The address can be connected again.
        rig.Events.Clear();
        rig.Connect();
        rig.Until(() => rig.Events.Count == 5);
    }

    [Fact]
    public void A_device_removed_while_connected_counts_as_link_loss()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.Connected();
        // No property change is sent here, so the removal alone has to end the link and drop the
        // watch on the device.
        rig.Bus.RemoveObject(device);
        rig.Until(() => rig.Events.Contains("disconnected " + Pad));
        Assert.Equal(0, rig.Bus.WatchCount(device));
    }

    [Fact]
    public void Disconnect_reports_the_link_down_before_its_own_callback_and_only_once()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.Connected();
        rig.Central.Disconnect(Pad, a => rig.Events.Add("done " + a));
        rig.Until(() => rig.Events.Contains("done " + Pad));
        // Code in the callback can rely on the link having been reported down already.
        Assert.Equal(["disconnected " + Pad, "done " + Pad], rig.Events[^2..]);
        Assert.Contains("Disconnect " + device, rig.Bus.Calls);

        // A second call finds no link, so it ends in an error and its callback must not run.
        rig.Central.Disconnect(Pad, _ => Assert.Fail("disconnected twice"));
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal("Cannot disconnect from C0:11:22:33:44:55: not connected", rig.Errors[0]);
    }

    [Fact]
    public void A_link_that_drops_while_connecting_fails_the_connection()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.AddPad();
        rig.Bus.ResolveOnConnect = false;
        rig.Step();
        rig.Connect();
        // The two steps get the attempt under way before the link drops.
        rig.Step(2);
        rig.Bus.Set(device, "org.bluez.Device1", ("Connected", false));
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal("Cannot connect to C0:11:22:33:44:55: the link dropped while connecting", rig.Errors[0]);
        // The link was never reported as up, so its loss shows only as a failed connect and not as
        // a disconnected event.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_connection_that_never_resolves_times_out_and_is_closed()
    {
        using var rig = new BlueZRig();
        var (device, _) = rig.AddPad();
        rig.Bus.ResolveOnConnect = false;
        rig.Step();
        rig.Connect();
        // Goes just past the limit: with the 30 s named in the message, the rig steps through 30.1
        // s.
        rig.Host.StepSeconds(BlueZCentral.ConnectTimeout + 0.1);
        Assert.Equal(["Cannot connect to C0:11:22:33:44:55: not connected after 30 s"], rig.Errors);
        // Giving up also closes the link in BlueZ, which could otherwise stay open with nobody
        // using it.
        Assert.Contains("Disconnect " + device, rig.Bus.Calls);
        // Services that resolve after the timeout must not bring the abandoned attempt back to
        // life.
        rig.Bus.Set(device, "org.bluez.Device1", ("ServicesResolved", true));
        rig.Step(2);
        Assert.Empty(rig.Events);
    }
}
