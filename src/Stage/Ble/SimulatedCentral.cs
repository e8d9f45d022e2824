namespace Stage.Ble;

/// <summary>
/// A central on a <see cref="SimulatedAir"/>. Every message takes the air's latency each way on the
/// engine clock: a write reaches the peripheral after one latency and is acknowledged after another;
/// connection is confirmed after two and discovery follows in the same frame. Only the central role
/// is offered; <see cref="SimulatedAir.PoweredOn"/> decides whether initialization succeeds.
/// When a link drops, operations still on their way over it fail through <see cref="Error"/>.
/// </summary>
public sealed partial class SimulatedCentral : IBleCentral
{
    private readonly Dictionary<string, SimulatedLink> _links = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _known = new(StringComparer.OrdinalIgnoreCase);
    private ScanState? _scan;
    private bool _initialized;

    public SimulatedCentral(SimulatedAir air) => Air = air;

    public SimulatedAir Air { get; }

    /// <inheritdoc />
    public event Action<string>? Error;

    /// <summary>Addresses reported since the last scan that cleared them.</summary>
    public IReadOnlyCollection<string> KnownDevices => _known;

    /// <summary>True while a scan runs.</summary>
    public bool IsScanning => _scan is not null;

    /// <inheritdoc />
    public void Initialize(bool asCentral, bool asPeripheral, Action onSuccess, Action<string> onError)
    {
        var error = !asCentral ? "the simulated radio only acts as a central"
            : !Air.PoweredOn ? "Bluetooth is switched off"
            : null;
        if (error is null)
        {
            Air.After(0, () =>
            {
                _initialized = true;
                onSuccess?.Invoke();
            });
            return;
        }
        Air.Engine.Log.Warning($"BLE: cannot initialize: {error}");
        Air.After(0, () => onError?.Invoke(error));
    }

    /// <inheritdoc />
    public void Scan(string[]? serviceFilter, Action<string, string> onDevice, bool clearKnown = true)
    {
        if (!Ready("scan")) return;
        if (clearKnown) _known.Clear();
        var scan = new ScanState(serviceFilter?.OfType<string>().ToArray() ?? [], onDevice);
        _scan = scan;
        Advertise(scan);
    }

    /// <inheritdoc />
    public void StopScan() => _scan = null;

    // One advertising round: every advertising peripheral is heard after the latency, and the
    // round repeats while this scan is the running one.
    private void Advertise(ScanState scan)
    {
        if (_scan != scan) return;
        foreach (var p in Air.Peripherals)
        {
            if (!p.Advertising || !p.Offers(scan.Filter)) continue;
            var (address, name) = (p.Address, p.Name);
            Air.Send(() =>
            {
                if (_scan != scan) return;
                _known.Add(address);
                scan.OnDevice?.Invoke(address, name);
            });
        }
        Air.After(Air.AdvertisingInterval, () => Advertise(scan));
    }

    private bool Ready(string operation)
    {
        if (_initialized) return true;
        Fail($"Cannot {operation}: not initialized");
        return false;
    }

    private bool TryGetLink(string operation, string? address, out SimulatedLink link)
    {
        link = null!;
        if (!Ready(operation)) return false;
        if (address is not null && _links.TryGetValue(address, out var found) && found.IsUp && found.Established)
        {
            link = found;
            return true;
        }
        Fail(Air.Find(address) is null
            ? $"Cannot {operation} {address}: unknown address"
            : $"Cannot {operation} {address}: not connected");
        return false;
    }

    private bool TryResolve(string operation, string? address, string? service, string? characteristic,
        out SimulatedLink link, out GattCharacteristic found)
    {
        found = null!;
        if (!TryGetLink(operation, address, out link)) return false;
        if (link.Peripheral.FindCharacteristic(service, characteristic) is { } c)
        {
            found = c;
            return true;
        }
        Fail($"Cannot {operation} {address}: no characteristic {characteristic} in service {service}");
        return false;
    }

    private void Fail(string message)
    {
        Air.Engine.Log.Warning("BLE: " + message);
        Air.After(0, () => Error?.Invoke(message));
    }

    private void Lost(string operation, SimulatedLink link, GattCharacteristic characteristic) =>
        Fail($"Cannot {operation} {link.Address}: the link dropped before {characteristic.Uuid} was done");

    private sealed record ScanState(string[] Filter, Action<string, string>? OnDevice);
}
