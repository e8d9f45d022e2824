/*
 * Takes each link from request to end: Connect registers a BlueZLink in _links and starts both the
 * bus call and a timer, and TryEstablish finishes the job when the Connect reply and the
 * ServicesResolved signal have both come, in either order. Disconnect, the timeout, a failed reply
 * and a drop each remove the link from _links and close it before the app is told. Late answers
 * still hold the old link object, so they check IsUp, Established or DownReported before acting.
 */
namespace Stage.BlueZ;

// Connecting, the GATT walk once BlueZ has resolved the services, disconnecting and link loss.
public sealed partial class BlueZCentral
{
    /// <inheritdoc />
    public void Connect(string address, Action<string>? onConnected, Action<string, string>? onService,
        Action<string, string, string>? onCharacteristic, Action<string>? onDisconnected)
    {
        if (!Ready("connect to")) return;
        var device = address is null ? null : _tree.FindDevice(address, AdapterPath);
        if (device is null)
        {
            Fail($"Cannot connect to {address}: unknown address");
            return;
        }
        // The entry is made before BlueZ answers, so a second Connect during an attempt is also
        // refused here.
        if (_links.ContainsKey(device.Address))
        {
            Fail($"Cannot connect to {address}: already connected");
            return;
        }
        var link = new BlueZLink(device.Address, device.Path, onConnected, onService, onCharacteristic, onDisconnected);
        _links[link.Address] = link;
        // The timer is not cancelled. With a reply at 2 s and services at 3 s, it still fires at
        // 30 s and returns because Established is set.
        _engine.Scheduler.After(ConnectTimeout, () => ConnectTimedOut(link));
        Call(() => _bus.ConnectAsync(link.DevicePath), () =>
        {
            if (!link.IsUp) return;
            link.ConnectReplied = true;
            TryEstablish(link);
        }, e =>
        {
            // A timeout or Disconnect has already closed the link, so this late error is dropped.
            if (!link.IsUp) return;
            Forget(link);
            link.Close(byCentral: false);
            Fail($"Cannot connect to {link.Address}: {e.Message}");
        });
    }

    /// <inheritdoc />
    public void Disconnect(string address, Action<string>? onDone)
    {
        if (!Ready("disconnect from")) return;
        if (address is null || !_links.TryGetValue(address, out var link))
        {
            Fail(address is not null && _tree.FindDevice(address, AdapterPath) is not null
                ? $"Cannot disconnect from {address}: not connected"
                : $"Cannot disconnect from {address}: unknown address");
            return;
        }
        // Removed before the bus answers, so the address can be connected again at once and
        // DeviceGone no longer finds this link; the reply below reports it down.
        Forget(link);
        link.Close(byCentral: true);
        Call(() => _bus.DisconnectAsync(link.DevicePath), () =>
        {
            ReportDown(link);
            Safe(() => onDone?.Invoke(link.Address));
        }, e => Fail($"Cannot disconnect from {link.Address}: {e.Message}"));
    }

    private void ServicesResolved(string devicePath)
    {
        // Iterates a copy, because app callbacks run inside and may connect or disconnect,
        // changing _links.
        foreach (var link in _links.Values.ToArray())
            if (link.DevicePath == devicePath) TryEstablish(link);
    }

    // Connected only once Connect has answered and BlueZ has the GATT table; then the app hears of
    // the link and of every service and characteristic in handle order.
    private void TryEstablish(BlueZLink link)
    {
        if (!link.IsUp || link.Established || !link.ConnectReplied) return;
        if (_tree.Device(link.DevicePath) is not { ServicesResolved: true }) return;
        var gatt = _tree.GattOf(link.DevicePath);
        foreach (var (service, characteristics) in gatt)
        {
            link.Services[service.Path] = service.Uuid;
            foreach (var c in characteristics) link.Characteristics[c.Path] = c;
        }
        // Set before the callbacks, so a repeated signal cannot announce the link twice.
        link.Established = true;
        var a = link.Address;
        Safe(() => link.OnConnected?.Invoke(a));
        foreach (var (service, characteristics) in gatt)
        {
            // A callback may have disconnected the link; the rest of the table is then not
            // reported.
            if (!link.IsUp) return;
            Safe(() => link.OnService?.Invoke(a, service.Uuid));
            foreach (var c in characteristics)
                if (link.IsUp) Safe(() => link.OnCharacteristic?.Invoke(a, service.Uuid, c.Uuid));
        }
    }

    private void ConnectTimedOut(BlueZLink link)
    {
        if (!link.IsUp || link.Established) return;
        Forget(link);
        link.Close(byCentral: false);
        Fail($"Cannot connect to {link.Address}: not connected after {ConnectTimeout:0} s");
        Call(() => _bus.DisconnectAsync(link.DevicePath), () => { }, _ => { });
    }

    /// <summary>The device's link went down (Connected false, or the device object went away).</summary>
    private void DeviceGone(string devicePath)
    {
        // An attempt without a Connect reply is left to that reply or the timeout.
        foreach (var link in _links.Values.ToArray())
            if (link.DevicePath == devicePath && link.ConnectReplied) LinkDropped(link);
    }

    private void LinkDropped(BlueZLink link)
    {
        Forget(link);
        link.Close(byCentral: false);
        ReportDown(link);
    }

    // Tells the app once; a link that never got as far as connected fails instead, unless the app ended it.
    private void ReportDown(BlueZLink link)
    {
        // Established gives OnDisconnected, a drop before that gives an error, and a Disconnect
        // before that gives neither.
        if (link.DownReported) return;
        link.DownReported = true;
        if (link.Established) Safe(() => link.OnDisconnected?.Invoke(link.Address));
        else if (!link.ClosedByCentral) Fail($"Cannot connect to {link.Address}: the link dropped while connecting");
    }

    private void Forget(BlueZLink link)
    {
        // Compares the object too, so an old link cannot remove a newer one at the same address.
        if (_links.TryGetValue(link.Address, out var current) && current == link) _links.Remove(link.Address);
    }
}
