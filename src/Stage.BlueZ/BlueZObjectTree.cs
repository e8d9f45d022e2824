namespace Stage.BlueZ;

/// <summary>
/// The central's picture of BlueZ's objects, kept from the managed-objects snapshot and the
/// InterfacesAdded / InterfacesRemoved / PropertiesChanged signals. Main thread only.
/// </summary>
internal sealed class BlueZObjectTree
{
    // Property maps are stored as Dictionary so changes apply in place; readers see them read-only.
    private readonly SortedDictionary<string, Dictionary<string, IReadOnlyDictionary<string, object>>> _objects = new(StringComparer.Ordinal);

    /// <summary>Forgets everything and takes <paramref name="snapshot"/> (path -> interfaces).</summary>
    public void Reset(IReadOnlyDictionary<string, InterfaceMap> snapshot)
    {
        _objects.Clear();
        foreach (var (path, interfaces) in snapshot) Add(path, interfaces);
    }

    public void Clear() => _objects.Clear();

    /// <summary>Adds interfaces (with their properties) to the object at <paramref name="path"/>.</summary>
    public void Add(string path, InterfaceMap interfaces)
    {
        if (!_objects.TryGetValue(path, out var known)) _objects[path] = known = new(StringComparer.Ordinal);
        foreach (var (name, properties) in interfaces) known[name] = new Dictionary<string, object>(properties, StringComparer.Ordinal);
    }

    public void Remove(string path, IEnumerable<string> interfaces)
    {
        if (!_objects.TryGetValue(path, out var known)) return;
        foreach (var name in interfaces) known.Remove(name);
        if (known.Count == 0) _objects.Remove(path);
    }

    /// <summary>Applies a property change; false when the object or interface is not known.</summary>
    public bool Update(string path, string iface, IReadOnlyDictionary<string, object> changed, IEnumerable<string> invalidated)
    {
        if (!_objects.TryGetValue(path, out var known) || known.GetValueOrDefault(iface) is not Dictionary<string, object> properties) return false;
        foreach (var (k, v) in changed) properties[k] = v;
        foreach (var k in invalidated) properties.Remove(k);
        return true;
    }

    /// <summary>Adapters in path order (hci0 first).</summary>
    public IEnumerable<AdapterInfo> Adapters => Read(BlueZObjects.Adapter);

    public IEnumerable<DeviceInfo> Devices => Read(BlueZObjects.Device);

    public DeviceInfo? Device(string path) =>
        _objects.TryGetValue(path, out var known) ? BlueZObjects.Device(path, known) : null;

    /// <summary>The device with <paramref name="address"/> (case ignored), preferring one under <paramref name="adapter"/>.</summary>
    public DeviceInfo? FindDevice(string address, string? adapter = null)
    {
        DeviceInfo? other = null;
        foreach (var d in Devices)
        {
            if (!string.Equals(d.Address, address, StringComparison.OrdinalIgnoreCase)) continue;
            if (adapter is null || BlueZPath.IsUnder(d.Path, adapter)) return d;
            other ??= d;
        }
        return other;
    }

    /// <summary>The device's GATT table in handle order: each service with its characteristics.</summary>
    public List<(ServiceInfo Service, List<CharacteristicInfo> Characteristics)> GattOf(string devicePath)
    {
        var characteristics = Read(BlueZObjects.Characteristic).ToList();
        return Read(BlueZObjects.Service)
            .Where(s => s.Device == devicePath)
            .Select(s => (s, characteristics.Where(c => c.Service == s.Path).ToList()))
            .ToList();
    }

    private IEnumerable<T> Read<T>(Func<string, InterfaceMap, T?> reader) where T : class
    {
        // Handles are fixed-width hex in BlueZ paths, so ordinal path order is discovery order.
        foreach (var (path, known) in _objects)
            if (reader(path, known) is { } item) yield return item;
    }
}
