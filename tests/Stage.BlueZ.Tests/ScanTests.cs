/*
 * Tests initialization and scanning: which discovery calls reach the bus, and which devices are
 * reported back. A scan sets the discovery filter, starts discovery, and then reports named
 * devices as they appear or advertise again. Devices are added to the scripted bus or changed on
 * it, and the rig is stepped so that the reports arrive. The remaining tests cover ways a scan
 * ends or restarts: replacement, a stop, a refusal by BlueZ, and BlueZ leaving the bus and coming
 * back.
 */
namespace Stage.BlueZ.Tests;

public class ScanTests
{
    [Fact]
    public void Initialize_fails_with_the_adapter_switched_off_and_operations_then_fail()
    {
        using var rig = new BlueZRig(initialize: false, powered: false);
        string? error = null;
        rig.Central.Initialize(true, true, () => Assert.Fail("initialized"), e => error = e);
        Assert.Null(error); // posted, never inside the call
        rig.Until(() => error is not null);
        Assert.Contains("switched off", error);

        // After the failed start a scan must end in an error without any StartDiscovery reaching
        // the bus.
        rig.Central.Scan(null, (_, _) => { });
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal("Cannot scan: not initialized", rig.Errors[0]);
        Assert.DoesNotContain(rig.Bus.Calls, c => c.StartsWith("StartDiscovery", StringComparison.Ordinal));
    }

    [Fact]
    public void Named_devices_are_reported_as_they_appear_and_re_advertise()
    {
        using var rig = new BlueZRig();
        var heard = new List<string>();
        rig.Central.Scan(null, (a, n) => heard.Add($"{a} {n}"));
        rig.Step();
        // The filter has to be set before discovery starts, or the first results would come
        // unfiltered. Both call names contain "Discovery", so this one test picks them out in
        // order.
        Assert.Equal(["SetDiscoveryFilter /org/bluez/hci0 DuplicateData=true Transport=le", "StartDiscovery /org/bluez/hci0"],
            rig.Bus.Calls.Where(c => c.Contains("Discovery", StringComparison.Ordinal)));

        var pad = rig.Bus.AddDevice("C0:11:22:33:44:55", "Bumo Pad");
        rig.Bus.AddDevice("C0:11:22:33:44:66", null);
        rig.Bus.AddDevice("C0:11:22:33:44:77", "Elsewhere", adapter: "/org/bluez/hci1");
        // Only the first of the three is reported: the second has no name, and the third belongs
        // to another adapter, hci1.
        rig.Until(() => heard.Count == 1);
        Assert.Equal("C0:11:22:33:44:55 Bumo Pad", heard[0]);
        Assert.Equal(1, rig.Bus.WatchCount(pad));

        // A new advertisement shows as a change of what the device sends; a link change is none.
        rig.Bus.Set(pad, "org.bluez.Device1", ("RSSI", (short)-60));
        rig.Bus.Set(pad, "org.bluez.Device1", ("Paired", true));
        rig.Step(3);
        // One report for the first appearance and one for the RSSI change make 2; the Paired
        // change adds none.
        Assert.Equal(2, heard.Count);
        Assert.Contains("C0:11:22:33:44:55", rig.Central.KnownDevices);
    }

    [Fact]
    public void Devices_already_heard_by_another_discovery_are_reported_when_the_scan_starts()
    {
        using var rig = new BlueZRig();
        var heard = rig.Bus.AddDevice("C0:11:22:33:44:55", "Heard");
        rig.Step();
        // The signal strength is what marks a device as heard. The second device is known to BlueZ
        // but gets no RSSI, so the scan leaves it out.
        rig.Bus.Set(heard, "org.bluez.Device1", ("RSSI", (short)-70));
        rig.Bus.AddDevice("C0:11:22:33:44:66", "Cached long ago");
        rig.Step();
        var names = new List<string>();
        rig.Central.Scan(null, (_, n) => names.Add(n));
        rig.Step(2);
        Assert.Equal(["Heard"], names);
    }

    [Fact]
    public void The_service_filter_goes_to_BlueZ_and_is_applied_to_what_comes_back()
    {
        using var rig = new BlueZRig();
        var heard = new List<string>();
        // The short form 180F is expanded to the full Bluetooth UUID, and both filters go out in
        // lower case.
        rig.Central.Scan(["28DF0001-1E08-40D4-A9BF-BE735AD51816", "180F"], (_, n) => heard.Add(n));
        rig.Step();
        Assert.Contains("SetDiscoveryFilter /org/bluez/hci0 DuplicateData=true Transport=le " +
            "UUIDs=[28df0001-1e08-40d4-a9bf-be735ad51816,0000180f-0000-1000-8000-00805f9b34fb]", rig.Bus.Calls);

        rig.Bus.AddDevice("C0:11:22:33:44:55", "Pad", [BlueZRig.PadService]);
        rig.Bus.AddDevice("C0:11:22:33:44:66", "Battery", ["0000180F-0000-1000-8000-00805F9B34FB"]);
        rig.Bus.AddDevice("C0:11:22:33:44:77", "Speaker", ["0000110b-0000-1000-8000-00805f9b34fb"]);
        rig.Step(3);
        // The speaker came over the bus despite the filter, so the central has to check the
        // services itself. The battery matches although its UUID is in upper case.
        Assert.Equal(["Pad", "Battery"], heard);
    }

    [Fact]
    public void A_new_scan_replaces_the_old_and_stop_silences_even_reports_on_their_way()
    {
        using var rig = new BlueZRig();
        var first = new List<string>();
        var second = new List<string>();
        rig.Central.Scan(null, (_, n) => first.Add(n));
        // No step runs between the two scans, so discovery has to start once and not twice.
        rig.Central.Scan(null, (_, n) => second.Add(n), clearKnown: false);
        rig.Step();
        Assert.Single(rig.Bus.Calls, c => c.StartsWith("StartDiscovery", StringComparison.Ordinal));

        rig.Bus.AddDevice("C0:11:22:33:44:55", "Pad");
        // The pad appeared while the scan was on, but its report has not been delivered yet.
        // Stopping now must drop it.
        rig.Central.StopScan();
        rig.Step(3);
        Assert.Empty(first);
        Assert.Empty(second);
        Assert.False(rig.Central.IsScanning);
        Assert.Contains("StopDiscovery /org/bluez/hci0", rig.Bus.Calls);
    }

    [Fact]
    public void A_refused_discovery_is_an_error_and_the_scan_ends()
    {
        using var rig = new BlueZRig();
        rig.Bus.Failures["StartDiscovery"] = ("org.bluez.Error.NotReady", "Resource Not Ready");
        rig.Central.Scan(null, (_, _) => Assert.Fail("reported"));
        rig.Until(() => rig.Errors.Count == 1);
        Assert.Equal("Cannot scan: org.bluez.Error.NotReady: Resource Not Ready", rig.Errors[0]);
        // A refused scan must not stay marked as running.
        Assert.False(rig.Central.IsScanning);
        Assert.Contains("BLE: Cannot scan", rig.LogText);
    }

    [Fact]
    public void When_BlueZ_leaves_the_bus_links_drop_and_its_return_resumes_the_scan()
    {
        using var rig = new BlueZRig();
        rig.Connected();
        rig.Central.Scan(null, (_, _) => { });
        rig.Step();
        rig.Bus.LeaveBus();
        // No device change is sent when BlueZ goes away, so the central has to declare its links
        // lost itself.
        rig.Until(() => rig.Events.Contains("disconnected " + BlueZRig.Pad));
        Assert.Contains("BlueZ left the system bus", rig.LogText);

        // Clears the record so that the StartDiscovery awaited below can only come from the
        // resumed scan, not from the first.
        rig.Bus.Calls.Clear();
        rig.Bus.RaiseBack();
        rig.Until(() => rig.Bus.Calls.Contains("StartDiscovery /org/bluez/hci0"));
    }
}
