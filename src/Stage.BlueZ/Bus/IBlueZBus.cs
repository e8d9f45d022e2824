namespace Stage.BlueZ.Bus;

/// <summary>
/// The D-Bus calls the central makes to BlueZ, so its logic runs against a fake in tests. Object
/// paths are strings, property values plain .NET values (object paths among them as strings).
/// Tasks fail with <see cref="BlueZBusException"/>; handlers run on any thread.
/// </summary>
internal interface IBlueZBus : IDisposable
{
    /// <summary>Raised with false when org.bluez leaves the bus (or the bus connection drops), with true when it is back.</summary>
    event Action<bool>? ServiceChanged;

    /// <summary>Every object BlueZ manages: path -> interface -> property -> value.</summary>
    Task<IReadOnlyDictionary<string, InterfaceMap>> GetManagedObjectsAsync();

    /// <summary>Starts delivering InterfacesAdded and InterfacesRemoved of every BlueZ object.</summary>
    Task WatchObjectsAsync(Action<string, InterfaceMap> added, Action<string, string[]> removed);

    /// <summary>Delivers PropertiesChanged of one object (interface, changed, invalidated) until disposed.</summary>
    Task<IDisposable> WatchPropertiesAsync(string path, Action<string, IReadOnlyDictionary<string, object>, string[]> changed);

    Task SetDiscoveryFilterAsync(string adapter, IReadOnlyDictionary<string, object> filter);

    Task StartDiscoveryAsync(string adapter);

    Task StopDiscoveryAsync(string adapter);

    Task ConnectAsync(string device);

    Task DisconnectAsync(string device);

    Task StartNotifyAsync(string characteristic);

    Task StopNotifyAsync(string characteristic);

    /// <summary>Writes <paramref name="value"/>; <paramref name="type"/> is "request" (acknowledged) or "command".</summary>
    Task WriteValueAsync(string characteristic, byte[] value, string type);
}

/// <summary>A D-Bus call failed; <see cref="ErrorName"/> is the D-Bus error name when there is one.</summary>
internal sealed class BlueZBusException(string message, string? errorName = null, Exception? inner = null)
    : Exception(message, inner)
{
    public string? ErrorName { get; } = errorName;
}
