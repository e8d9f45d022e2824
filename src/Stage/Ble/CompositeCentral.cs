namespace Stage.Ble;

/// <summary>
/// Several centrals seen as one (say the simulated air and a real radio). Initialization succeeds
/// when any of them does, scans run on every central that did not fail to initialize, and every
/// other operation goes to the central that last reported the address; an address no scan has
/// reported fails as unknown. Errors of the inner centrals are raised again on <see cref="Error"/>.
/// </summary>
public sealed class CompositeCentral : IBleCentral
{
    private readonly IBleCentral[] _centrals;
    private readonly HashSet<IBleCentral> _failed = new();
    private readonly Dictionary<string, IBleCentral> _routes = new(StringComparer.OrdinalIgnoreCase);
    private readonly Engine _engine;
    private object? _scan;

    /// <summary>Wraps <paramref name="centrals"/>; <paramref name="engine"/> (default: the current one) posts this central's own errors.</summary>
    public CompositeCentral(IEnumerable<IBleCentral> centrals, Engine? engine = null)
    {
        _centrals = centrals.ToArray();
        _engine = engine ?? Engine.Current;
        foreach (var c in _centrals) c.Error += message => Error?.Invoke(message);
    }

    /// <inheritdoc />
    public event Action<string>? Error;

    public IReadOnlyList<IBleCentral> Centrals => _centrals;

    /// <summary>The central that last reported <paramref name="address"/>, or null.</summary>
    public IBleCentral? RouteOf(string address) => _routes.GetValueOrDefault(address);

    /// <summary>Calls <paramref name="onSuccess"/> at the first success, or <paramref name="onError"/> with every message joined once all have failed.</summary>
    public void Initialize(bool asCentral, bool asPeripheral, Action onSuccess, Action<string> onError)
    {
        if (_centrals.Length == 0)
        {
            _engine.Log.Warning("BLE: cannot initialize: no Bluetooth central available");
            _engine.Scheduler.After(0, () => onError?.Invoke("no Bluetooth central available"));
            return;
        }
        var errors = new List<string>();
        var answered = 0;
        var succeeded = false;
        foreach (var central in _centrals)
        {
            central.Initialize(asCentral, asPeripheral,
                () =>
                {
                    answered++;
                    _failed.Remove(central);
                    if (succeeded) return;
                    succeeded = true;
                    onSuccess?.Invoke();
                },
                error =>
                {
                    answered++;
                    _failed.Add(central);
                    errors.Add(error);
                    if (!succeeded && answered == _centrals.Length) onError?.Invoke(string.Join("; ", errors));
                });
        }
    }

    /// <inheritdoc />
    public void Scan(string[]? serviceFilter, Action<string, string> onDevice, bool clearKnown = true)
    {
        var scan = new object();
        _scan = scan;
        foreach (var central in _centrals)
        {
            if (_failed.Contains(central)) continue;
            central.Scan(serviceFilter, (address, name) =>
            {
                if (_scan != scan) return;
                _routes[address] = central;
                onDevice?.Invoke(address, name);
            }, clearKnown);
        }
    }

    /// <inheritdoc />
    public void StopScan()
    {
        _scan = null;
        foreach (var central in _centrals) central.StopScan();
    }

    /// <inheritdoc />
    public void Connect(string address, Action<string>? onConnected, Action<string, string>? onService,
        Action<string, string, string>? onCharacteristic, Action<string>? onDisconnected) =>
        Route("connect to", address)?.Connect(address, onConnected, onService, onCharacteristic, onDisconnected);

    /// <inheritdoc />
    public void Subscribe(string address, string service, string characteristic, Action<string, string>? onSubscribed,
        Action<string, string, byte[]> onData) =>
        Route("subscribe to", address)?.Subscribe(address, service, characteristic, onSubscribed, onData);

    /// <inheritdoc />
    public void Write(string address, string service, string characteristic, byte[] data, int length, bool withResponse,
        Action<string>? onDone) =>
        Route("write to", address)?.Write(address, service, characteristic, data, length, withResponse, onDone);

    /// <inheritdoc />
    public void Unsubscribe(string address, string service, string characteristic, Action<string>? onDone) =>
        Route("unsubscribe from", address)?.Unsubscribe(address, service, characteristic, onDone);

    /// <inheritdoc />
    public void Disconnect(string address, Action<string>? onDone) =>
        Route("disconnect from", address)?.Disconnect(address, onDone);

    private IBleCentral? Route(string operation, string? address)
    {
        if (address is not null && _routes.TryGetValue(address, out var central)) return central;
        var message = $"Cannot {operation} {address}: unknown address";
        _engine.Log.Warning("BLE: " + message);
        _engine.Scheduler.After(0, () => Error?.Invoke(message));
        return null;
    }
}
