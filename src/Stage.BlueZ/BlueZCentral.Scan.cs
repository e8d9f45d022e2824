using Stage.Ble;

namespace Stage.BlueZ;

// Discovery and the signals that keep the object tree current. BlueZ gives no event per
// advertisement: a new device object, or a change of what a device advertises, counts as one.
public sealed partial class BlueZCentral
{
    private ScanState? _scan;
    private bool _discovering;

    /// <summary>True while a scan runs.</summary>
    public bool IsScanning => _scan is not null;

    /// <inheritdoc />
    public void Scan(string[]? serviceFilter, Action<string, string> onDevice, bool clearKnown = true)
    {
        if (!Ready("scan")) return;
        if (clearKnown) _known.Clear();
        var scan = new ScanState(serviceFilter?.OfType<string>().Where(s => s.Length > 0).ToArray() ?? [], onDevice);
        _scan = scan;
        StartDiscovery(scan);
        // Devices another discovery is hearing already will not appear anew; report them once now.
        Post(() =>
        {
            if (_scan != scan) return;
            foreach (var d in _tree.Devices.Where(d => d.Rssi is not null).ToArray()) Heard(d.Path);
        });
    }

    /// <inheritdoc />
    public void StopScan()
    {
        _scan = null;
        if (!_discovering) return;
        _discovering = false;
        Call(() => _bus.StopDiscoveryAsync(AdapterPath), () => { }, e => Fail($"Cannot stop scanning: {e.Message}"));
    }

    private void StartDiscovery(ScanState scan)
    {
        var filter = new Dictionary<string, object> { ["Transport"] = "le", ["DuplicateData"] = true };
        if (scan.Filter.Length > 0) filter["UUIDs"] = scan.Filter.Select(BleUuid.Normalize).ToArray();
        var start = !_discovering;
        _discovering = true;
        Call(async () =>
        {
            await _bus.SetDiscoveryFilterAsync(AdapterPath, filter).ConfigureAwait(false);
            if (start) await _bus.StartDiscoveryAsync(AdapterPath).ConfigureAwait(false);
        }, () => { }, e =>
        {
            if (_scan != scan) return;
            _scan = null;
            _discovering = false;
            Fail($"Cannot scan: {e.Message}");
        });
    }

    // Bus threads: hand everything to the main thread in arrival order.
    private void OnInterfacesAdded(string path, InterfaceMap interfaces) => Post(() =>
    {
        _tree.Add(path, interfaces);
        if (!interfaces.ContainsKey(BlueZNames.Device)) return;
        WatchDevice(path);
        Heard(path);
    });

    private void OnInterfacesRemoved(string path, string[] interfaces) => Post(() =>
    {
        if (interfaces.Contains(BlueZNames.Device))
        {
            DeviceGone(path);
            if (_deviceWatches.Remove(path, out var watch)) watch?.Dispose();
        }
        _tree.Remove(path, interfaces);
    });

    private void OnPropertiesChanged(string path, string iface, IReadOnlyDictionary<string, object> changed, string[] invalidated)
    {
        _tree.Update(path, iface, changed, invalidated);
        switch (iface)
        {
            case BlueZNames.Device:
                if (changed.TryGetValue("Connected", out var c) && c is false) DeviceGone(path);
                if (changed.TryGetValue("ServicesResolved", out var r) && r is true) ServicesResolved(path);
                if (BlueZObjects.IsAdvertisement(changed)) Heard(path);
                break;
            case BlueZNames.GattCharacteristic:
                if (BlueZObjects.Value(changed) is { } value) Notified(path, value);
                break;
        }
    }

    // NOTE: a change between a device's InterfacesAdded and its watch being in place is missed; the
    // device's next change (or the next snapshot) brings the tree up to date again.
    private void WatchDevice(string path)
    {
        if (_deviceWatches.ContainsKey(path)) return;
        _deviceWatches[path] = null;
        Call(() => _bus.WatchPropertiesAsync(path, (i, c, inv) => Post(() => OnPropertiesChanged(path, i, c, inv))),
            watch =>
            {
                // The device may have gone while the watch was being set up.
                if (_deviceWatches.TryGetValue(path, out var current) && current is null) _deviceWatches[path] = watch;
                else watch.Dispose();
            },
            e =>
            {
                _deviceWatches.Remove(path);
                _engine.Log.Warning($"BLE: cannot follow {path}: {e.Message}");
            });
    }

    private void Heard(string path)
    {
        var scan = _scan;
        if (scan is null || !BlueZPath.IsUnder(path, AdapterPath)) return;
        if (_tree.Device(path) is not { Name: { } name } device) return;
        if (scan.Filter.Length > 0 && !device.Uuids.Any(u => scan.Filter.Any(f => BleUuid.Matches(u, f)))) return;
        _known.Add(device.Address);
        Safe(() => scan.OnDevice?.Invoke(device.Address, name));
    }

    private void TakeSnapshot(IReadOnlyDictionary<string, InterfaceMap> objects)
    {
        _tree.Reset(objects);
        var devices = _tree.Devices.Select(d => d.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var path in _deviceWatches.Keys.Where(p => !devices.Contains(p)).ToArray())
            if (_deviceWatches.Remove(path, out var watch)) watch?.Dispose();
        foreach (var path in devices) WatchDevice(path);
    }

    // BlueZ left the bus (bluetoothd stopped) or came back: links drop; on return the picture is rebuilt
    // and a running scan goes on.
    private void OnServiceChanged(bool present)
    {
        if (!present)
        {
            _engine.Log.Warning("BLE: BlueZ left the system bus; Bluetooth links are down");
            foreach (var link in _links.Values.ToArray()) LinkDropped(link);
            foreach (var w in _deviceWatches.Values) w?.Dispose();
            _deviceWatches.Clear();
            _tree.Clear();
            _discovering = false;
            return;
        }
        _engine.Log.Info("BLE: BlueZ is back on the system bus");
        Call(() => _bus.GetManagedObjectsAsync(), objects =>
        {
            TakeSnapshot(objects);
            if (_scan is { } scan) StartDiscovery(scan);
        }, e => _engine.Log.Warning($"BLE: cannot read BlueZ's objects: {e.Message}"));
    }

    private sealed record ScanState(string[] Filter, Action<string, string>? OnDevice);
}
