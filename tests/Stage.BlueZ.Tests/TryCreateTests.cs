/*
 * Tests how BlueZCentral.TryCreate gets a bus and an adapter, and how it tells of failure through
 * a false result, a reason and one log entry instead of an exception. The bus comes from the
 * machine itself, from a factory, or from a BlueZProbe started earlier. Several tests also check
 * who has to close the bus in the end.
 */
using Stage.BlueZ.Bus;

namespace Stage.BlueZ.Tests;

public class TryCreateTests
{
    [Fact]
    public void On_a_machine_without_BlueZ_it_says_why_in_one_log_line()
    {
        var engine = new Engine();
        // The outcome depends on the machine running the test, so success is accepted too and only
        // a failure is checked further.
        if (BlueZCentral.TryCreate(engine, out var central, out var reason))
        {
            // A machine with a running bluetoothd and an adapter: nothing more to check here.
            central.Dispose();
            return;
        }
        Assert.Matches("no D-Bus system bus|org.bluez|no Bluetooth adapter|did not answer", reason);
        var line = Assert.Single(engine.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Text);
    }

    [Fact]
    public async Task A_bus_address_where_nothing_listens_is_no_system_bus()
    {
        // The random name makes sure that no socket exists at this path.
        var missing = Path.Combine(Path.GetTempPath(), $"no-bus-{Guid.NewGuid():N}");
        var e = await Assert.ThrowsAsync<BlueZBusException>(() => DBusBlueZBus.OpenAsync("unix:path=" + missing));
        Assert.StartsWith($"no D-Bus system bus at unix:path={missing}", e.Message);
    }

    [Fact]
    public void It_picks_the_first_adapter_and_refuses_a_bluez_without_one()
    {
        var bus = new FakeBus();
        bus.AddObject("/org/bluez/hci1", "org.bluez.Adapter1", new() { ["Powered"] = true });
        Assert.True(BlueZCentral.TryCreate(new Engine(), () => Task.FromResult<IBlueZBus>(bus), out var central, out _));
        // The fake already has hci0, so hci1 is the second adapter and must not be picked.
        Assert.Equal("/org/bluez/hci0", central.AdapterPath);

        var empty = new FakeBus();
        empty.RemoveObject(FakeBus.Adapter);
        var engine = new Engine();
        Assert.False(BlueZCentral.TryCreate(engine, () => Task.FromResult<IBlueZBus>(empty), out _, out var reason));
        Assert.Equal("BlueZ runs but there is no Bluetooth adapter", reason);
        // The caller gets no central to dispose of here, so TryCreate has to close the bus it
        // opened.
        Assert.True(empty.Disposed);
        Assert.Single(engine.Log.Entries);

        // The factory throws before it returns a task; even then the message must come back as the
        // reason.
        Assert.False(BlueZCentral.TryCreate(engine, () => throw new BlueZBusException("BlueZ (org.bluez) is not running on the system bus"),
            out _, out reason));
        Assert.Equal("BlueZ (org.bluez) is not running on the system bus", reason);
    }

    [Fact]
    public void A_probe_started_early_is_taken_once_and_closes_what_it_found_when_nobody_takes_it()
    {
        var bus = new FakeBus();
        var probe = new BlueZProbe(Task.FromResult<(IBlueZBus, string)>((bus, "/org/bluez/hci0")));
        Assert.True(BlueZCentral.TryCreate(new Engine(), probe, out var central, out _));
        Assert.Equal("/org/bluez/hci0", central.AdapterPath);
        var engine = new Engine();
        Assert.False(BlueZCentral.TryCreate(engine, probe, out _, out var reason));
        Assert.Equal("the BlueZ probe was already used", reason);
        Assert.Single(engine.Log.Entries);
        probe.Dispose();
        // Once taken, the bus belongs to the central, so disposing of the probe must leave it
        // open.
        Assert.False(bus.Disposed);

        var left = new FakeBus();
        var answer = new TaskCompletionSource<(IBlueZBus, string)>();
        // The probe is disposed of before its answer exists, so the bus has to be closed when the
        // answer comes. That may happen on another thread, hence the wait of up to 30 s.
        new BlueZProbe(answer.Task).Dispose();
        answer.SetResult((left, "/org/bluez/hci0"));
        Assert.True(SpinWait.SpinUntil(() => left.Disposed, TimeSpan.FromSeconds(30)));

        // A probe that ended in an exception gives its message as the reason; the exception does
        // not reach the caller.
        var failed = new BlueZProbe(Task.FromException<(IBlueZBus, string)>(new BlueZBusException("BlueZ (org.bluez) is not running on the system bus")));
        Assert.False(BlueZCentral.TryCreate(new Engine(), failed, out _, out reason));
        Assert.Equal("BlueZ (org.bluez) is not running on the system bus", reason);
    }
}
