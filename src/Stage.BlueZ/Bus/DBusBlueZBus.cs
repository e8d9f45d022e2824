/*
 * Carries out the bus interface on a live D-Bus connection to org.bluez. OpenAsync is the way in:
 * it connects, builds the object and starts the owner watch before handing it out. Each request
 * then runs through Call, which makes a proxy for the path and turns a failure into a
 * BlueZBusException, while replies and signals pass through ToMap or ToProperties so that callers
 * get plain strings in place of ObjectPath. The owner watch and the connection state both feed
 * SetPresent, which raises ServiceChanged only on a change.
 */
using System.Runtime.CompilerServices;
using Linux.Bluetooth;
using Tmds.DBus;

// Tmds.DBus builds its proxies in a generated assembly, which must see the internal proxy interface.
[assembly: InternalsVisibleTo(Connection.DynamicAssemblyName)]

namespace Stage.BlueZ.Bus;

/// <summary>The real bus: BlueZ over a D-Bus connection, through the Linux.Bluetooth proxy interfaces.</summary>
internal sealed class DBusBlueZBus : IBlueZBus
{
    private readonly Connection _connection;
    /// <summary>
    /// Doubles as the lock that guards _present.
    /// </summary>
    private readonly IObjectManager _objects;
    /// <summary>
    /// Null until the watch in OpenAsync succeeds, so Dispose must accept null.
    /// </summary>
    private IDisposable? _ownerWatch;
    /// <summary>
    /// Starts true, so a first report that org.bluez has an owner raises nothing, while a first
    /// report of no owner raises false.
    /// </summary>
    private bool _present = true;

    private DBusBlueZBus(Connection connection)
    {
        _connection = connection;
        _objects = connection.CreateProxy<IObjectManager>(BlueZNames.Service, ObjectPath.Root);
        // A lost connection counts as BlueZ being gone. Presence is set back to true only by the
        // owner watch.
        _connection.StateChanged += (_, e) =>
        {
            if (e.State == ConnectionState.Disconnected) SetPresent(false);
        };
    }

    public event Action<bool>? ServiceChanged;

    /// <summary>Connects to the bus at <paramref name="address"/> (default: the system bus); fails with a readable <see cref="BlueZBusException"/>.</summary>
    public static async Task<DBusBlueZBus> OpenAsync(string? address = null)
    {
        address ??= Address.System ?? "unix:path=/var/run/dbus/system_bus_socket";
        var connection = new Connection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // No DBusBlueZBus owns the connection yet, so it is released here. The message is
            // built by hand rather than by Translate so that it names the address tried.
            connection.Dispose();
            throw new BlueZBusException($"no D-Bus system bus at {address} ({e.Message})", null, e);
        }
        var bus = new DBusBlueZBus(connection);
        try
        {
            bus._ownerWatch = await connection.ResolveServiceOwnerAsync(BlueZNames.Service,
                e => bus.SetPresent(e.NewOwner is not null), _ => { }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The bus owns the connection by now, so disposing the bus closes both.
            bus.Dispose();
            throw Translate(e);
        }
        return bus;
    }

    public async Task<IReadOnlyDictionary<string, InterfaceMap>> GetManagedObjectsAsync()
    {
        var objects = await Call(() => _objects.GetManagedObjectsAsync()).ConfigureAwait(false);
        return objects.ToDictionary(kv => kv.Key.ToString(), kv => ToMap(kv.Value), StringComparer.Ordinal);
    }

    public async Task WatchObjectsAsync(Action<string, InterfaceMap> added, Action<string, string[]> removed)
    {
        // The returned subscriptions are not kept: the handlers stay attached for the life of the
        // connection. The task completes once both signals are subscribed.
        await Call(() => _objects.WatchInterfacesAddedAsync(a => added(a.Item1.ToString(), ToMap(a.Item2)))).ConfigureAwait(false);
        await Call(() => _objects.WatchInterfacesRemovedAsync(r => removed(r.Item1.ToString(), r.Item2))).ConfigureAwait(false);
    }

    /// <summary>
    /// Handlers get an empty array, not null, when nothing was invalidated.
    /// </summary>
    public Task<IDisposable> WatchPropertiesAsync(string path, Action<string, IReadOnlyDictionary<string, object>, string[]> changed) =>
        Call(() => Proxy<IPropertiesProxy>(path).WatchPropertiesChangedAsync(
            c => changed(c.Interface, ToProperties(c.Changed), c.Invalidated ?? [])));

    public Task SetDiscoveryFilterAsync(string adapter, IReadOnlyDictionary<string, object> filter) =>
        Call(() => Proxy<IAdapter1>(adapter).SetDiscoveryFilterAsync(filter.ToDictionary(kv => kv.Key, kv => kv.Value)));

    public Task StartDiscoveryAsync(string adapter) => Call(() => Proxy<IAdapter1>(adapter).StartDiscoveryAsync());

    public Task StopDiscoveryAsync(string adapter) => Call(() => Proxy<IAdapter1>(adapter).StopDiscoveryAsync());

    public Task ConnectAsync(string device) => Call(() => Proxy<IDevice1>(device).ConnectAsync());

    public Task DisconnectAsync(string device) => Call(() => Proxy<IDevice1>(device).DisconnectAsync());

    public Task StartNotifyAsync(string characteristic) => Call(() => Proxy<IGattCharacteristic1>(characteristic).StartNotifyAsync());

    public Task StopNotifyAsync(string characteristic) => Call(() => Proxy<IGattCharacteristic1>(characteristic).StopNotifyAsync());

    public Task WriteValueAsync(string characteristic, byte[] value, string type) =>
        Call(() => Proxy<IGattCharacteristic1>(characteristic).WriteValueAsync(value, new Dictionary<string, object> { ["type"] = type }));

    public void Dispose()
    {
        _ownerWatch?.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Call this inside the lambda given to Call: a malformed path makes ObjectPath throw, and only
    /// there does that become a BlueZBusException.
    /// </summary>
    private T Proxy<T>(string path) where T : IDBusObject => _connection.CreateProxy<T>(BlueZNames.Service, new ObjectPath(path));

    // The owner watch and the connection state arrive on different threads.
    private void SetPresent(bool present)
    {
        lock (_objects)
        {
            // Drops repeats: when the owner goes and then the connection drops, subscribers hear
            // false once.
            if (present == _present) return;
            _present = present;
        }
        // Raised outside the lock, so a slow handler does not hold up the other reporting thread.
        ServiceChanged?.Invoke(present);
    }

    /// <summary>
    /// Takes a function, not a task, so that an exception thrown while the proxy is made or called
    /// is translated like one from the awaited task.
    /// </summary>
    private static async Task Call(Func<Task> call)
    {
        try { await call().ConfigureAwait(false); }
        catch (Exception e) { throw Translate(e); }
    }

    private static async Task<T> Call<T>(Func<Task<T>> call)
    {
        try { return await call().ConfigureAwait(false); }
        catch (Exception e) { throw Translate(e); }
    }

    /// <summary>
    /// The order of the arms matters: an already translated exception passes unchanged, and the two
    /// "no such service" errors must come before the general DBusException arm. That one joins name
    /// and text, so error "a.b.Failed" with message "busy" reads "a.b.Failed: busy".
    /// </summary>
    private static BlueZBusException Translate(Exception e) => e switch
    {
        BlueZBusException b => b,
        DBusException { ErrorName: "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner" } d =>
            new BlueZBusException("BlueZ (org.bluez) is not running on the system bus", d.ErrorName, e),
        DBusException d => new BlueZBusException($"{d.ErrorName}: {d.ErrorMessage}", d.ErrorName, e),
        ArgumentException => new BlueZBusException("not a valid D-Bus object path or value: " + e.Message, null, e),
        _ => new BlueZBusException(e.Message, null, e),
    };

    private static InterfaceMap ToMap(IDictionary<string, IDictionary<string, object>> interfaces) =>
        interfaces.ToDictionary(kv => kv.Key, kv => ToProperties(kv.Value), StringComparer.Ordinal);

    /// <summary>
    /// Null reads as no properties, so callers can look up keys without a null check.
    /// </summary>
    private static IReadOnlyDictionary<string, object> ToProperties(IDictionary<string, object>? properties) =>
        properties is null
            ? new Dictionary<string, object>()
            : properties.ToDictionary(kv => kv.Key, kv => Plain(kv.Value), StringComparer.Ordinal);

    /// <summary>
    /// BlueZObjects.Text accepts only strings, so an ObjectPath left as it is would make a
    /// service's Device read as missing. Only a path or an array of paths is converted; paths
    /// nested deeper in a value stay as they are.
    /// </summary>
    private static object Plain(object value) => value switch
    {
        ObjectPath p => p.ToString(),
        ObjectPath[] ps => ps.Select(p => p.ToString()).ToArray(),
        _ => value,
    };
}

/// <summary>The PropertiesChanged signal of any object, whatever interface changed.</summary>
[DBusInterface("org.freedesktop.DBus.Properties")]
internal interface IPropertiesProxy : IDBusObject
{
    /// <summary>
    /// Tmds.DBus takes the signal name from the method name between Watch and Async, and the
    /// signal's arguments from the tuple in order, so neither can be changed freely.
    /// </summary>
    Task<IDisposable> WatchPropertiesChangedAsync(Action<(string Interface, IDictionary<string, object> Changed, string[] Invalidated)> handler,
        Action<Exception>? onError = null);
}
