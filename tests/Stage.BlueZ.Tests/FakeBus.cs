/*
 * Keeps BlueZ's objects in nested dictionaries and plays both ends of the bus. The central's
 * requests pass through Answer, which logs them, applies a planned failure, and runs their effect
 * at once or after Release. Effects that change a property use Set, which updates the tree and
 * then tells the watchers. Tests act as the remote side with AddDevice, Set, Notify, RemoveObject
 * and LeaveBus; object changes are heard only after WatchObjectsAsync has stored its handlers.
 */
using Stage.BlueZ.Bus;

namespace Stage.BlueZ.Tests;

/// <summary>
/// BlueZ as an in-memory object tree that answers the central's calls the way bluetoothd does
/// (Connect raises Connected and ServicesResolved, notifications change Value). Calls answer at
/// once unless <see cref="Hold"/> is set; then they wait in <see cref="Held"/> for the test.
/// Everything runs on the test thread, so answers are posted in a known order.
/// </summary>
internal sealed class FakeBus : IBlueZBus
{
    public const string Adapter = "/org/bluez/hci0";

    /// <summary>
    /// Object path, then interface name, then property name and value.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, Dictionary<string, object>>> _objects = new();
    private readonly Dictionary<string, List<Action<string, IReadOnlyDictionary<string, object>, string[]>>> _watches = new();
    /// <summary>
    /// Null until the central watches. An object announced earlier raises nothing, but is still
    /// listed by GetManagedObjectsAsync.
    /// </summary>
    private Action<string, InterfaceMap>? _added;
    private Action<string, string[]>? _removed;

    public FakeBus(bool powered = true) => AddObject(Adapter, "org.bluez.Adapter1", new() { ["Address"] = "00:11:22:33:44:55", ["Powered"] = powered });

    public event Action<bool>? ServiceChanged;

    /// <summary>Every call made, as "Method path [details]".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Calls (by method name) that fail with the given D-Bus error name and message.</summary>
    public Dictionary<string, (string Name, string Message)> Failures { get; } = new();

    /// <summary>
    /// Read when a call is made: turning it off does not answer calls already waiting, which still
    /// need Release.
    /// </summary>
    public bool Hold { get; set; }

    public List<(string Call, TaskCompletionSource Reply)> Held { get; } = new();

    /// <summary>When false, Connect answers without resolving services; the test raises ServicesResolved.</summary>
    public bool ResolveOnConnect { get; set; } = true;

    public bool Disposed { get; private set; }

    /// <summary>
    /// Lets a test check that watches are given back; zero for a path that was never watched.
    /// </summary>
    public int WatchCount(string path) => _watches.GetValueOrDefault(path)?.Count ?? 0;

    public string AddDevice(string address, string? name, string[]? uuids = null, string adapter = Adapter, bool announce = true)
    {
        // For example C0:11:22:33:44:55 on the default adapter becomes
        // /org/bluez/hci0/dev_C0_11_22_33_44_55.
        var path = $"{adapter}/dev_{address.Replace(':', '_')}";
        var p = new Dictionary<string, object> { ["Address"] = address, ["Connected"] = false, ["ServicesResolved"] = false, ["UUIDs"] = uuids ?? [] };
        // A device without a name lacks the property altogether instead of holding null.
        if (name is not null) p["Name"] = name;
        AddObject(path, "org.bluez.Device1", p, announce);
        return path;
    }

    /// <summary>Adds a service with characteristics (uuid and flags) under the device; returns the characteristic paths.</summary>
    public string[] AddService(string device, int handle, string uuid, params (string Uuid, string[] Flags)[] characteristics)
    {
        var service = $"{device}/service{handle:x4}";
        AddObject(service, "org.bluez.GattService1", new() { ["UUID"] = uuid, ["Device"] = device, ["Primary"] = true }, announce: true);
        var paths = new List<string>();
        for (var i = 0; i < characteristics.Length; i++)
        {
            // Handles go up in steps of two after the service: with handle 0x10 the service is
            // service0010 and its characteristics are char0011, char0013 and char0015.
            var path = $"{service}/char{handle + 1 + 2 * i:x4}";
            AddObject(path, "org.bluez.GattCharacteristic1",
                new() { ["UUID"] = characteristics[i].Uuid, ["Service"] = service, ["Flags"] = characteristics[i].Flags, ["Notifying"] = false },
                announce: true);
            paths.Add(path);
        }
        return paths.ToArray();
    }

    public void AddObject(string path, string iface, Dictionary<string, object> properties, bool announce = false)
    {
        // A path can carry several interfaces. Adding one again replaces its properties, and the
        // announcement lists all interfaces of the object, not just the new one.
        if (!_objects.TryGetValue(path, out var o)) _objects[path] = o = new();
        o[iface] = properties;
        if (announce) _added?.Invoke(path, Snapshot(o));
    }

    public void RemoveObject(string path)
    {
        // An unknown path is ignored. Only this path goes: objects below it and the watches on it
        // remain.
        if (!_objects.Remove(path, out var o)) return;
        _removed?.Invoke(path, o.Keys.ToArray());
    }

    /// <summary>Changes properties and raises PropertiesChanged to whoever watches the object.</summary>
    public void Set(string path, string iface, params (string Name, object Value)[] changes)
    {
        // Throws KeyNotFoundException if the object or interface was not added, so a removed
        // device can no longer be changed.
        var p = _objects[path][iface];
        foreach (var (k, v) in changes) p[k] = v;
        var changed = changes.ToDictionary(c => c.Name, c => c.Value);
        // Loops over a copy, because a handler may dispose its watch and so change the list while
        // it is being called.
        foreach (var w in _watches.GetValueOrDefault(path)?.ToArray() ?? []) w(iface, changed, []);
    }

    public void Notify(string characteristic, params byte[] value) => Set(characteristic, "org.bluez.GattCharacteristic1", ("Value", value));

    public void LeaveBus() => ServiceChanged?.Invoke(false);

    public void RaiseBack() => ServiceChanged?.Invoke(true);

    /// <summary>Answers the oldest held call whose text starts with <paramref name="prefix"/>.</summary>
    public void Release(string prefix, string? error = null)
    {
        var i = Held.FindIndex(h => h.Call.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(i >= 0, $"no held call {prefix}; held: {string.Join(", ", Held.Select(h => h.Call))}");
        var (_, reply) = Held[i];
        // Taken out before it is answered: completing the reply can run the central's continuation
        // right here, and that may add further held calls.
        Held.RemoveAt(i);
        if (error is null) reply.SetResult();
        else reply.SetException(new BlueZBusException(error, "org.bluez.Error.Failed"));
    }

    public Task<IReadOnlyDictionary<string, InterfaceMap>> GetManagedObjectsAsync() =>
        Answer("GetManagedObjects /", () => (IReadOnlyDictionary<string, InterfaceMap>)_objects.ToDictionary(kv => kv.Key, kv => Snapshot(kv.Value)));

    public Task WatchObjectsAsync(Action<string, InterfaceMap> added, Action<string, string[]> removed) => Answer("WatchObjects /", () =>
    {
        _added = added;
        _removed = removed;
    });

    public Task<IDisposable> WatchPropertiesAsync(string path, Action<string, IReadOnlyDictionary<string, object>, string[]> changed) =>
        Answer("WatchProperties " + path, () =>
        {
            if (!_watches.TryGetValue(path, out var list)) _watches[path] = list = new();
            list.Add(changed);
            // Disposing the result removes this handler from the list and leaves other watches on
            // the same path alone.
            return (IDisposable)new Unwatch(() => list.Remove(changed));
        });

    /// <summary>
    /// Keys are sorted so that the logged text does not depend on the order in which the central
    /// filled the dictionary.
    /// </summary>
    public Task SetDiscoveryFilterAsync(string adapter, IReadOnlyDictionary<string, object> filter) =>
        Answer($"SetDiscoveryFilter {adapter} " + string.Join(" ", filter.OrderBy(k => k.Key).Select(kv => $"{kv.Key}={Show(kv.Value)}")), () => { });

    public Task StartDiscoveryAsync(string adapter) => Answer("StartDiscovery " + adapter, () => Set(adapter, "org.bluez.Adapter1", ("Discovering", true)));

    public Task StopDiscoveryAsync(string adapter) => Answer("StopDiscovery " + adapter, () => Set(adapter, "org.bluez.Adapter1", ("Discovering", false)));

    /// <summary>
    /// When held, the call changes nothing until Release, so a test can look at the time between
    /// request and connection.
    /// </summary>
    public Task ConnectAsync(string device) => Answer("Connect " + device, () =>
    {
        Set(device, "org.bluez.Device1", ("Connected", true));
        if (ResolveOnConnect) Set(device, "org.bluez.Device1", ("ServicesResolved", true));
    });

    public Task DisconnectAsync(string device) => Answer("Disconnect " + device,
        () => Set(device, "org.bluez.Device1", ("ServicesResolved", false), ("Connected", false)));

    /// <summary>
    /// Changes no property, so Notifying stays false; values reach the central through Notify,
    /// whether or not this was called.
    /// </summary>
    public Task StartNotifyAsync(string characteristic) => Answer("StartNotify " + characteristic, () => { });

    public Task StopNotifyAsync(string characteristic) => Answer("StopNotify " + characteristic, () => { });

    /// <summary>
    /// The bytes are logged in hex, so D0 03 00 ends the entry as D00300 and tests can compare
    /// whole strings.
    /// </summary>
    public Task WriteValueAsync(string characteristic, byte[] value, string type) =>
        Answer($"WriteValue {characteristic} {type} {Convert.ToHexString(value)}", () => { });

    public void Dispose() => Disposed = true;

    /// <summary>
    /// Wraps an effect without a result so that both kinds of call share one path; the true is only
    /// a filler.
    /// </summary>
    private Task Answer(string call, Action effect) => Answer(call, () =>
    {
        effect();
        return true;
    });

    private Task<T> Answer<T>(string call, Func<T> effect)
    {
        // Logged before anything else, so failed and held calls appear in Calls too.
        Calls.Add(call);
        var method = call.Split(' ')[0];
        // Failures is keyed by the first word of the call, such as Connect. A planned failure
        // comes before Hold and skips the effect.
        if (Failures.TryGetValue(method, out var f)) return Task.FromException<T>(new BlueZBusException($"{f.Name}: {f.Message}", f.Name));
        // Watches and the object listing are never held, so a test that sets Hold stops only the
        // actions on adapters, devices and characteristics.
        if (!Hold || method.StartsWith("Watch", StringComparison.Ordinal) || method == "GetManagedObjects") return Task.FromResult(effect());
        var reply = new TaskCompletionSource();
        Held.Add((call, reply));
        return Later();

        async Task<T> Later()
        {
            // Throws here if Release gave an error; otherwise the effect runs now, against the
            // tree as it is at release and not at the time of the call.
            await reply.Task.ConfigureAwait(false);
            return effect();
        }
    }

    /// <summary>
    /// Copies both levels, so the central keeps the values of that moment and learns of later ones
    /// only through signals.
    /// </summary>
    private static InterfaceMap Snapshot(Dictionary<string, Dictionary<string, object>> o) =>
        o.ToDictionary(kv => kv.Key, kv => (IReadOnlyDictionary<string, object>)new Dictionary<string, object>(kv.Value));

    /// <summary>
    /// Arrays are written out in brackets, since their ToString gives only the type name; lower
    /// case turns True into true.
    /// </summary>
    private static string Show(object v) => v is string[] a ? "[" + string.Join(",", a) + "]" : v.ToString()!.ToLowerInvariant();

    private sealed class Unwatch(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
