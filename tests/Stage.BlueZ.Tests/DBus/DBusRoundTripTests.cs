/*
 * Drives BlueZCentral through DBusBlueZBus, from opening the bus to losing it, with FakeBluetoothd
 * answering at the other end. xUnit creates a new instance for each test, so each has its own
 * engine host and its own daemon. The central's callbacks are collected as text in one list, and
 * the assertions read their order from it. Nothing advances by itself: after each request WaitFor
 * steps frames until the effect shows.
 */
using System.Diagnostics;
using Stage.BlueZ.Bus;
using Stage.Hosts;

namespace Stage.BlueZ.Tests.DBus;

/// <summary>The central's real D-Bus code against a stand-in bluetoothd on a private dbus-daemon.</summary>
public sealed class DBusRoundTripTests : IDisposable
{
    private const string Pad = "C0:11:22:33:44:55";
    private const string Service = "28df0001-1e08-40d4-a9bf-be735ad51816";
    private const string Write = "28df0002-1e08-40d4-a9bf-be735ad51816";
    private const string Notify = "28df0003-1e08-40d4-a9bf-be735ad51816";

    // Engine time runs close to real time, so the connect timeout cannot pass while the bus answers.
    private readonly HeadlessHost _host = new(new HostOptions { HeadlessFrameSeconds = 0.001 });
    /// <summary>
    /// Null only where dbus-daemon is missing; DBusFact skips the tests in that case, so they can
    /// use the field with a null-forgiving operator.
    /// </summary>
    private readonly PrivateBus? _bus = PrivateBus.Daemon is null ? null : PrivateBus.Start();

    public void Dispose()
    {
        _host.Dispose();
        _bus?.Dispose();
    }

    [DBusFact]
    public void A_bus_without_org_bluez_is_reported_as_such()
    {
        // The daemon is up but no connection owns org.bluez, so the reason must name the missing
        // service.
        Assert.False(BlueZCentral.TryCreate(_host.Engine, Open, out _, out var reason));
        Assert.Equal("BlueZ (org.bluez) is not running on the system bus", reason);
    }

    [DBusFact]
    public async Task Scan_connect_notify_write_and_link_loss_go_over_the_bus()
    {
        // StartAsync returns after org.bluez has been claimed, so TryCreate finds an owner.
        using var bluetoothd = await FakeBluetoothd.StartAsync(_bus!.Address);
        Assert.True(BlueZCentral.TryCreate(_host.Engine, Open, out var central, out var reason), reason);
        using var _ = central;
        var events = new List<string>();
        central.Error += e => events.Add("error " + e);

        central.Initialize(true, true, () => events.Add("initialized"), e => events.Add("error " + e));
        // Waiting for any event lets an initialization error end the wait and appear in the next
        // assertion, instead of as a timeout.
        WaitFor(() => events.Count > 0);
        Assert.Equal(["initialized"], events);

        central.Scan(null, (a, n) => events.Add($"found {a} {n}"));
        var adapter = bluetoothd.Get<Adapter>(FakeBluetoothd.AdapterPath);
        // Only the fake's StartDiscoveryAsync turns this on, and the filter read next must have
        // arrived before it.
        WaitFor(() => adapter.Properties["Discovering"] is true);
        Assert.Equal("le", adapter.Filter!["Transport"]);
        // The pad is added while the scan runs, so it has to be found through the InterfacesAdded
        // signal, not the first object listing.
        await bluetoothd.AddPadAsync();
        WaitFor(() => events.Contains($"found {Pad} Bumo Pad"));
        central.StopScan();

        central.Connect(Pad, a => events.Add("connected " + a), (_, s) => events.Add("service " + s), (_, _, c) => events.Add("characteristic " + c),
            a => events.Add("disconnected " + a));
        WaitFor(() => events.Count(e => e.StartsWith("characteristic", StringComparison.Ordinal)) == 2);
        // Earlier entries are skipped because the number of found reports is not fixed; from the
        // connection on, the order must match exactly.
        Assert.Equal(["connected " + Pad, "service " + Service, "characteristic " + Write, "characteristic " + Notify],
            events.SkipWhile(e => !e.StartsWith("connected", StringComparison.Ordinal)));

        var data = new List<byte[]>();
        central.Subscribe(Pad, Service, Notify, (_, c) => events.Add("subscribed " + c), (_, _, b) => data.Add(b));
        WaitFor(() => events.Contains("subscribed " + Notify));
        // A notification reaches the central as a PropertiesChanged signal for Value.
        bluetoothd.Get<Characteristic>(FakeBluetoothd.NotifyPath).Change(("Value", new byte[] { 0xD2, 1, 2 }));
        WaitFor(() => data.Count == 1);
        Assert.Equal([0xD2, 1, 2], data[0]);

        var written = false;
        central.Write(Pad, Service, Write, [0xD0, 3, 0], 3, true, _ => written = true);
        WaitFor(() => written);
        var writes = bluetoothd.Get<Characteristic>(FakeBluetoothd.DevicePath + "/service0010/char0011").Writes;
        var (value, type) = Assert.Single(writes);
        Assert.Equal("request", type);
        Assert.Equal([0xD0, 3, 0], value);

        // Only Connected changes here, without a Disconnect call from the central, which is how a
        // lost link looks.
        bluetoothd.Get<Device>(FakeBluetoothd.DevicePath).Change(("Connected", false));
        WaitFor(() => events.Contains("disconnected " + Pad));
        Assert.DoesNotContain(events, e => e.StartsWith("error", StringComparison.Ordinal));

        // bluetoothd going away is seen through the name's owner.
        bluetoothd.Dispose();
        WaitFor(() => _host.Engine.Log.Contains("BlueZ left the system bus"));
    }

    /// <summary>
    /// Task is not covariant, so a continuation converts the result. If opening failed, reading
    /// Result throws and the returned task fails as well.
    /// </summary>
    private Task<IBlueZBus> Open() => DBusBlueZBus.OpenAsync(_bus!.Address).ContinueWith(t => (IBlueZBus)t.Result);

    // Signals come from the bus's own thread: step frames until they have been handled (a bound, not a timing).
    private void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "not reached; log:\n" + string.Join("\n", _host.Engine.Log.Entries.Select(e => e.Text)));
            _host.Step();
            // The pause of at least 1 ms for a frame of 0.001 s keeps engine time from running
            // ahead of the clock.
            Thread.Sleep(1);
        }
    }
}
