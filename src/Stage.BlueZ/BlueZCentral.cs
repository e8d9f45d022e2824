using System.Diagnostics.CodeAnalysis;
using Stage.Ble;
using Stage.BlueZ.Bus;

namespace Stage.BlueZ;

/// <summary>
/// A BLE central over BlueZ's D-Bus API on Linux: discovery on one adapter, connection with GATT
/// discovery, notifications, writes and link loss. Call from the main thread; every callback and
/// error is posted to the main thread (<see cref="Engine.MainThread"/>), and D-Bus calls hold a
/// work token until their answer is posted. Failures go to <see cref="Error"/> and the log; no call throws.
/// </summary>
public sealed partial class BlueZCentral : IBleCentral, IDisposable
{
    /// <summary>Seconds of engine time a connection may take until its services are resolved.</summary>
    public const double ConnectTimeout = 30;

    private static readonly TimeSpan _probeTimeout = TimeSpan.FromSeconds(5);

    private readonly Engine _engine;
    private readonly IBlueZBus _bus;
    private readonly BlueZObjectTree _tree = new();
    private readonly Dictionary<string, IDisposable?> _deviceWatches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BlueZLink> _links = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _known = new(StringComparer.OrdinalIgnoreCase);
    private bool _initialized;
    private bool _watchingObjects;
    private bool _disposed;

    internal BlueZCentral(Engine engine, IBlueZBus bus, string adapterPath)
    {
        _engine = engine;
        _bus = bus;
        AdapterPath = adapterPath;
        bus.ServiceChanged += present => Post(() => OnServiceChanged(present));
    }

    /// <inheritdoc />
    public event Action<string>? Error;

    /// <summary>Object path of the adapter in use, such as /org/bluez/hci0.</summary>
    public string AdapterPath { get; }

    /// <summary>Addresses reported since the last scan that cleared them.</summary>
    public IReadOnlyCollection<string> KnownDevices => _known;

    /// <summary>
    /// Connects to the system bus and looks for BlueZ and an adapter (waiting at most a few seconds).
    /// False when there is no system bus, no org.bluez or no adapter: <paramref name="reason"/> says
    /// which, and one warning is logged.
    /// </summary>
    public static bool TryCreate(Engine engine, [NotNullWhen(true)] out BlueZCentral? central, out string reason) =>
        TryCreate(engine, async () => await DBusBlueZBus.OpenAsync().ConfigureAwait(false), out central, out reason);

    internal static bool TryCreate(Engine engine, Func<Task<IBlueZBus>> connect, [NotNullWhen(true)] out BlueZCentral? central, out string reason)
    {
        using var probe = new BlueZProbe(Task.Run(() => Probe(connect)));
        return TryCreate(engine, probe, out central, out reason);
    }

    /// <summary>
    /// Starts what <see cref="TryCreate(Engine, out BlueZCentral?, out string)"/> does first (the bus,
    /// BlueZ, an adapter) on a worker, so a program can look while it opens its window; hand the probe
    /// to <see cref="TryCreate(Engine, BlueZProbe, out BlueZCentral?, out string)"/>, or dispose it.
    /// </summary>
    public static BlueZProbe StartProbe() =>
        new(Task.Run(async () => await Probe(async () => await DBusBlueZBus.OpenAsync().ConfigureAwait(false)).ConfigureAwait(false)));

    /// <summary>As <see cref="TryCreate(Engine, out BlueZCentral?, out string)"/>, with the answer of a probe started earlier; the probe is used up.</summary>
    public static bool TryCreate(Engine engine, BlueZProbe probe, [NotNullWhen(true)] out BlueZCentral? central, out string reason)
    {
        ArgumentNullException.ThrowIfNull(probe);
        central = null;
        string? problem;
        try
        {
            var found = probe.Take();
            if (found.Wait(_probeTimeout))
            {
                var (bus, adapter) = found.Result;
                central = new BlueZCentral(engine, bus, adapter);
                reason = "";
                return true;
            }
            // A late answer still owns a connection; close it when it comes.
            found.ContinueWith(t => t.Result.Bus.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            problem = "the D-Bus system bus did not answer in time";
        }
        catch (AggregateException e)
        {
            problem = e.InnerException?.Message ?? e.Message;
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
        }
        reason = problem;
        engine.Log.Warning($"BLE: the BlueZ central is not available: {problem}; real pads cannot be reached");
        return false;
    }

    private static async Task<(IBlueZBus Bus, string Adapter)> Probe(Func<Task<IBlueZBus>> connect)
    {
        var bus = await connect().ConfigureAwait(false);
        try
        {
            var tree = new BlueZObjectTree();
            tree.Reset(await bus.GetManagedObjectsAsync().ConfigureAwait(false));
            var adapter = tree.Adapters.FirstOrDefault() ?? throw new BlueZBusException("BlueZ runs but there is no Bluetooth adapter");
            return (bus, adapter.Path);
        }
        catch
        {
            bus.Dispose();
            throw;
        }
    }

    /// <inheritdoc />
    public void Initialize(bool asCentral, bool asPeripheral, Action onSuccess, Action<string> onError)
    {
        if (!asCentral)
        {
            InitFailed("the BlueZ central only acts as a central", onError);
            return;
        }
        var watch = !_watchingObjects;
        _watchingObjects = true;
        Call(async () =>
        {
            if (watch) await _bus.WatchObjectsAsync(OnInterfacesAdded, OnInterfacesRemoved).ConfigureAwait(false);
            return await _bus.GetManagedObjectsAsync().ConfigureAwait(false);
        }, objects =>
        {
            TakeSnapshot(objects);
            var adapter = _tree.Adapters.FirstOrDefault(a => a.Path == AdapterPath);
            var problem = adapter is null ? $"the Bluetooth adapter {AdapterPath} is gone"
                : !adapter.Powered ? $"the Bluetooth adapter {AdapterPath} is switched off"
                : null;
            if (problem is not null)
            {
                InitFailed(problem, onError);
                return;
            }
            _initialized = true;
            Safe(onSuccess);
        }, e =>
        {
            if (watch) _watchingObjects = false;
            InitFailed(e.Message, onError);
        });
    }

    /// <summary>Closes the bus connection; links and scans end without callbacks.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var link in _links.Values) link.Close(byCentral: true);
        _links.Clear();
        foreach (var w in _deviceWatches.Values) w?.Dispose();
        _deviceWatches.Clear();
        _bus.Dispose();
    }

    private void InitFailed(string problem, Action<string>? onError)
    {
        _engine.Log.Warning($"BLE: cannot initialize: {problem}");
        Post(() => onError?.Invoke(problem));
    }

    private bool Ready(string operation)
    {
        if (_initialized) return true;
        Fail($"Cannot {operation}: not initialized");
        return false;
    }

    private void Fail(string message)
    {
        _engine.Log.Warning("BLE: " + message);
        Post(() => Error?.Invoke(message));
    }

    private void Post(Action action) => _engine.MainThread.Post(() =>
    {
        if (!_disposed) action();
    });

    // An app callback that throws is logged; the central's own state is already updated.
    private void Safe(Action? callback)
    {
        try { callback?.Invoke(); }
        catch (Exception e) { _engine.Log.Error($"BLE: a Bluetooth callback failed: {e.Message}"); }
    }

    /// <summary>
    /// Starts a bus call now; its answer runs <paramref name="ok"/> or <paramref name="failed"/> on the
    /// main thread. The continuation only posts, so it may run on whichever thread finished the call.
    /// </summary>
    private void Call<T>(Func<Task<T>> start, Action<T> ok, Action<BlueZBusException> failed)
    {
        var work = _engine.MainThread.BeginWork();
        Task<T> task;
        try { task = start(); }
        catch (Exception e) { task = Task.FromException<T>(e); }
        task.ContinueWith(t =>
        {
            try
            {
                if (t.IsCompletedSuccessfully) Post(() => ok(t.Result));
                else Post(() => failed(Describe(t.Exception)));
            }
            finally { work.Dispose(); }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Call(Func<Task> start, Action ok, Action<BlueZBusException> failed) =>
        Call(async () =>
        {
            await start().ConfigureAwait(false);
            return true;
        }, _ => ok(), failed);

    private static BlueZBusException Describe(Exception? e)
    {
        while (e is AggregateException { InnerException: { } inner }) e = inner;
        return e as BlueZBusException ?? new BlueZBusException(e?.Message ?? "the call was cancelled", null, e);
    }
}
