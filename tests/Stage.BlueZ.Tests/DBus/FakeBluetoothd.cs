/*
 * Publishes a small BlueZ object tree through Tmds.DBus. FakeBluetoothd owns the connection, Root
 * keeps the objects by path and lists them, and each BlueZObject holds the properties of one
 * interface. Method calls from the central end in Change, which stores the new values and emits
 * the signal, so state and signals stay in step; a write is only recorded. InternalsVisibleTo is
 * needed because Tmds.DBus generates its adapters in a dynamic assembly that must reach these
 * internal interfaces.
 */
using System.Runtime.CompilerServices;
using Tmds.DBus;

[assembly: InternalsVisibleTo(Connection.DynamicAssemblyName)]

namespace Stage.BlueZ.Tests.DBus;

/// <summary>
/// A stand-in for bluetoothd on a private bus: org.bluez with an object manager, one adapter and,
/// once added, a pad device with one GATT service. It answers the central's calls the way BlueZ
/// does, so the real D-Bus code of the central runs end to end.
/// </summary>
internal sealed class FakeBluetoothd : IDisposable
{
    public const string AdapterPath = "/org/bluez/hci0";
    /// <summary>
    /// The last segment is the device address with underscores for colons, so it must agree with
    /// the Address property of Device.
    /// </summary>
    public const string DevicePath = AdapterPath + "/dev_C0_11_22_33_44_55";
    public const string NotifyPath = DevicePath + "/service0010/char0013";

    private readonly Connection _connection;

    private FakeBluetoothd(Connection connection) => _connection = connection;

    public Root Objects { get; } = new();

    public static async Task<FakeBluetoothd> StartAsync(string address)
    {
        var connection = new Connection(address);
        await connection.ConnectAsync();
        var daemon = new FakeBluetoothd(connection);
        // Root is registered before anything is added, because registering is what connects its
        // InterfacesAdded handler.
        await connection.RegisterObjectAsync(daemon.Objects);
        await daemon.Add(new Adapter(AdapterPath));
        // The name is claimed last: a client that sees org.bluez then finds the object manager and
        // the adapter already there.
        await connection.RegisterServiceAsync("org.bluez");
        return daemon;
    }

    /// <summary>The pad appears, as a device heard during discovery.</summary>
    public async Task AddPadAsync()
    {
        // Parents come before children, so each announced object refers to a path already known.
        await Add(new Device(DevicePath));
        await Add(new BlueZObject(DevicePath + "/service0010", "org.bluez.GattService1", new()
        {
            ["UUID"] = "28df0001-1e08-40d4-a9bf-be735ad51816", ["Device"] = new ObjectPath(DevicePath), ["Primary"] = true,
        }));
        // The identifiers repeat the constants of DBusRoundTripTests and have to be changed
        // together with them.
        await Add(new Characteristic(DevicePath + "/service0010/char0011", "28df0002-1e08-40d4-a9bf-be735ad51816", ["write", "write-without-response"]));
        await Add(new Characteristic(NotifyPath, "28df0003-1e08-40d4-a9bf-be735ad51816", ["notify"]));
    }

    /// <summary>
    /// Throws KeyNotFoundException for a path not added yet and InvalidCastException when the
    /// object is of another type.
    /// </summary>
    public T Get<T>(string path) where T : BlueZObject => (T)Objects.All[path];

    private async Task Add(BlueZObject o)
    {
        // Registering first means that a client reacting to the signal at once finds an object
        // that answers, and that the object's own signal handler is connected.
        await _connection.RegisterObjectAsync(o);
        Objects.Announce(o);
    }

    /// <summary>
    /// Closing the connection also gives up org.bluez, which clients see as a change of the name's
    /// owner.
    /// </summary>
    public void Dispose() => _connection.Dispose();
}

/// <summary>
/// Tmds.DBus derives the D-Bus members from these names: the Async ending is dropped, and a Watch
/// method stands for a signal whose arguments are the tuple's fields. Renaming a method therefore
/// changes the protocol.
/// </summary>
[DBusInterface("org.freedesktop.DBus.ObjectManager")]
internal interface IObjectManagerServer : IDBusObject
{
    Task<IDictionary<ObjectPath, IDictionary<string, IDictionary<string, object>>>> GetManagedObjectsAsync();

    Task<IDisposable> WatchInterfacesAddedAsync(Action<(ObjectPath Path, IDictionary<string, IDictionary<string, object>> Interfaces)> handler,
        Action<Exception>? onError = null);

    Task<IDisposable> WatchInterfacesRemovedAsync(Action<(ObjectPath Path, string[] Interfaces)> handler, Action<Exception>? onError = null);
}

/// <summary>
/// Only the signal is offered, without Get or GetAll, so a client takes the starting values from
/// GetManagedObjects or InterfacesAdded.
/// </summary>
[DBusInterface("org.freedesktop.DBus.Properties")]
internal interface IPropertiesServer : IDBusObject
{
    Task<IDisposable> WatchPropertiesChangedAsync(Action<(string Interface, IDictionary<string, object> Changed, string[] Invalidated)> handler,
        Action<Exception>? onError = null);
}

[DBusInterface("org.bluez.Adapter1")]
internal interface IAdapterServer : IDBusObject
{
    Task SetDiscoveryFilterAsync(IDictionary<string, object> filter);

    Task StartDiscoveryAsync();

    Task StopDiscoveryAsync();
}

[DBusInterface("org.bluez.Device1")]
internal interface IDeviceServer : IDBusObject
{
    Task ConnectAsync();

    Task DisconnectAsync();
}

[DBusInterface("org.bluez.GattCharacteristic1")]
internal interface ICharacteristicServer : IDBusObject
{
    Task StartNotifyAsync();

    Task StopNotifyAsync();

    Task WriteValueAsync(byte[] value, IDictionary<string, object> options);
}

internal sealed class Root : IObjectManagerServer
{
    /// <summary>
    /// Set by Tmds.DBus when Root is registered; calling it sends the signal to the bus. It is null
    /// before that, and Announce then only stores the object.
    /// </summary>
    private Action<(ObjectPath, IDictionary<string, IDictionary<string, object>>)>? _added;

    public ObjectPath ObjectPath => ObjectPath.Root;

    public Dictionary<string, BlueZObject> All { get; } = new();

    public void Announce(BlueZObject o)
    {
        // Stored before the signal goes out, so a listing requested in response already contains
        // the object.
        All[o.ObjectPath.ToString()] = o;
        _added?.Invoke((o.ObjectPath, o.Interfaces()));
    }

    public Task<IDictionary<ObjectPath, IDictionary<string, IDictionary<string, object>>>> GetManagedObjectsAsync() =>
        Task.FromResult<IDictionary<ObjectPath, IDictionary<string, IDictionary<string, object>>>>(
            All.Values.ToDictionary(o => o.ObjectPath, o => o.Interfaces()));

    public Task<IDisposable> WatchInterfacesAddedAsync(Action<(ObjectPath Path, IDictionary<string, IDictionary<string, object>> Interfaces)> handler,
        Action<Exception>? onError = null)
    {
        _added = handler;
        return Task.FromResult<IDisposable>(new Nothing());
    }

    /// <summary>
    /// The handler is dropped because this fake never removes an object.
    /// </summary>
    public Task<IDisposable> WatchInterfacesRemovedAsync(Action<(ObjectPath Path, string[] Interfaces)> handler, Action<Exception>? onError = null) =>
        Task.FromResult<IDisposable>(new Nothing());
}

internal class BlueZObject(string path, string iface, Dictionary<string, object> properties) : IPropertiesServer
{
    private Action<(string, IDictionary<string, object>, string[])>? _changed;

    public ObjectPath ObjectPath { get; } = new(path);

    public string Interface { get; } = iface;

    public Dictionary<string, object> Properties { get; } = properties;

    /// <summary>
    /// Copies the properties, so a later Change does not alter a map already handed out.
    /// </summary>
    public IDictionary<string, IDictionary<string, object>> Interfaces() =>
        new Dictionary<string, IDictionary<string, object>> { [Interface] = new Dictionary<string, object>(Properties) };

    /// <summary>Changes properties and emits PropertiesChanged, as bluetoothd does.</summary>
    public void Change(params (string Name, object Value)[] changes)
    {
        foreach (var (k, v) in changes) Properties[k] = v;
        // One call makes one signal, however many properties it carries. A name given twice makes
        // ToDictionary throw, after the values were stored.
        _changed?.Invoke((Interface, changes.ToDictionary(c => c.Name, c => c.Value), []));
    }

    public Task<IDisposable> WatchPropertiesChangedAsync(Action<(string Interface, IDictionary<string, object> Changed, string[] Invalidated)> handler,
        Action<Exception>? onError = null)
    {
        // Connected on registration, like the handler in Root; changes made earlier are stored
        // without a signal.
        _changed = handler;
        return Task.FromResult<IDisposable>(new Nothing());
    }
}

internal sealed class Adapter(string path)
    : BlueZObject(path, "org.bluez.Adapter1", new() { ["Address"] = "00:11:22:33:44:55", ["Powered"] = true, ["Discovering"] = false }), IAdapterServer
{
    // Null until the central sets a filter, and kept after discovery stops.
    public IDictionary<string, object>? Filter { get; private set; }

    public Task SetDiscoveryFilterAsync(IDictionary<string, object> filter)
    {
        Filter = filter;
        return Task.CompletedTask;
    }

    public Task StartDiscoveryAsync()
    {
        Change(("Discovering", true));
        return Task.CompletedTask;
    }

    public Task StopDiscoveryAsync()
    {
        Change(("Discovering", false));
        return Task.CompletedTask;
    }
}

/// <summary>
/// The cast on RSSI matters: a boxed short travels as a 16-bit D-Bus integer, while a plain int
/// would be sent with a different type.
/// </summary>
internal sealed class Device(string path)
    : BlueZObject(path, "org.bluez.Device1", new()
    {
        ["Address"] = "C0:11:22:33:44:55", ["Name"] = "Bumo Pad", ["RSSI"] = (short)-50, ["Connected"] = false,
        ["ServicesResolved"] = false, ["UUIDs"] = new[] { "28df0001-1e08-40d4-a9bf-be735ad51816" }, ["Adapter"] = new ObjectPath(FakeBluetoothd.AdapterPath),
    }), IDeviceServer
{
    public Task ConnectAsync()
    {
        // Two separate signals, both emitted before the call is answered, so the central must cope
        // with a connected device whose services are not resolved yet.
        Change(("Connected", true));
        Change(("ServicesResolved", true));
        return Task.CompletedTask;
    }

    public Task DisconnectAsync()
    {
        // Both values go in a single signal, unlike on connecting.
        Change(("ServicesResolved", false), ("Connected", false));
        return Task.CompletedTask;
    }
}

/// <summary>
/// The service path is the characteristic's own path without its last segment:
/// /service0010/char0011 belongs to /service0010.
/// </summary>
internal sealed class Characteristic(string path, string uuid, string[] flags)
    : BlueZObject(path, "org.bluez.GattCharacteristic1", new()
    {
        ["UUID"] = uuid, ["Service"] = new ObjectPath(path[..path.LastIndexOf('/')]), ["Flags"] = flags, ["Notifying"] = false,
    }), ICharacteristicServer
{
    public List<(byte[] Value, string Type)> Writes { get; } = new();

    public Task StartNotifyAsync()
    {
        // No value is sent here; a test supplies one by calling Change with Value.
        Change(("Notifying", true));
        return Task.CompletedTask;
    }

    public Task StopNotifyAsync()
    {
        Change(("Notifying", false));
        return Task.CompletedTask;
    }

    public Task WriteValueAsync(byte[] value, IDictionary<string, object> options)
    {
        // Calls can arrive on a thread other than the test's, hence the lock around the list. A
        // write without a type option is recorded with an empty type.
        lock (Writes) Writes.Add((value, options.TryGetValue("type", out var t) ? (string)t : ""));
        return Task.CompletedTask;
    }
}

/// <summary>
/// Returned where Tmds.DBus expects a subscription. Disposing it disconnects nothing, so a handler
/// stays set as long as its object lives.
/// </summary>
internal sealed class Nothing : IDisposable
{
    public void Dispose() { }
}
