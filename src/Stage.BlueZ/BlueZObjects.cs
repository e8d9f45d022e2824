namespace Stage.BlueZ;

internal sealed record AdapterInfo(string Path, string Address, bool Powered);

/// <summary>A device object; <see cref="Rssi"/> is set only while a discovery hears it.</summary>
internal sealed record DeviceInfo(string Path, string Address, string? Name, string[] Uuids, bool Connected, bool ServicesResolved, int? Rssi);

internal sealed record ServiceInfo(string Path, string Uuid, string Device);

internal sealed record CharacteristicInfo(string Path, string Uuid, string Service, string[] Flags)
{
    public bool Has(string flag) => Array.IndexOf(Flags, flag) >= 0;
}

/// <summary>
/// Reads BlueZ objects out of their property maps. Whatever arrives from the bus is taken as
/// untrusted: a missing or mistyped property makes the object unreadable (null), never an exception.
/// </summary>
internal static class BlueZObjects
{
    public static AdapterInfo? Adapter(string path, InterfaceMap interfaces) =>
        interfaces.TryGetValue(BlueZNames.Adapter, out var p)
            ? new AdapterInfo(path, Text(p, "Address") ?? "", Flag(p, "Powered"))
            : null;

    /// <summary>The device, or null when it is not one or has no readable address (from the property, else the path).</summary>
    public static DeviceInfo? Device(string path, InterfaceMap interfaces)
    {
        if (!interfaces.TryGetValue(BlueZNames.Device, out var p)) return null;
        var address = Text(p, "Address") ?? BlueZPath.DeviceAddress(path);
        if (string.IsNullOrEmpty(address)) return null;
        var name = Text(p, "Name");
        return new DeviceInfo(path, address, string.IsNullOrWhiteSpace(name) ? null : name, Texts(p, "UUIDs"),
            Flag(p, "Connected"), Flag(p, "ServicesResolved"), p.GetValueOrDefault("RSSI") switch { short n => n, int n => n, _ => null });
    }

    public static ServiceInfo? Service(string path, InterfaceMap interfaces)
    {
        if (!interfaces.TryGetValue(BlueZNames.GattService, out var p) || Text(p, "UUID") is not { Length: > 0 } uuid) return null;
        return new ServiceInfo(path, uuid, Text(p, "Device") ?? BlueZPath.Parent(path));
    }

    public static CharacteristicInfo? Characteristic(string path, InterfaceMap interfaces)
    {
        if (!interfaces.TryGetValue(BlueZNames.GattCharacteristic, out var p) || Text(p, "UUID") is not { Length: > 0 } uuid) return null;
        return new CharacteristicInfo(path, uuid, Text(p, "Service") ?? BlueZPath.Parent(path), Texts(p, "Flags"));
    }

    /// <summary>True when a device property change means the device was heard advertising.</summary>
    public static bool IsAdvertisement(IReadOnlyDictionary<string, object> changed) =>
        changed.ContainsKey("RSSI") || changed.ContainsKey("ManufacturerData") || changed.ContainsKey("ServiceData")
        || changed.ContainsKey("Name") || changed.ContainsKey("UUIDs") || changed.ContainsKey("TxPower");

    /// <summary>A notified value: its own copy, or null when the change carries none.</summary>
    public static byte[]? Value(IReadOnlyDictionary<string, object> changed) =>
        changed.TryGetValue("Value", out var v) && v is byte[] bytes ? bytes.ToArray() : null;

    public static string? Text(IReadOnlyDictionary<string, object> p, string key) =>
        p.TryGetValue(key, out var v) && v is string s ? s : null;

    public static bool Flag(IReadOnlyDictionary<string, object> p, string key) =>
        p.TryGetValue(key, out var v) && v is true;

    /// <summary>A string list; anything else (or a list with non-strings) reads as the strings it has.</summary>
    public static string[] Texts(IReadOnlyDictionary<string, object> p, string key) => p.TryGetValue(key, out var v) switch
    {
        false => [],
        _ when v is string[] a => a,
        _ when v is IEnumerable<object> list => list.OfType<string>().ToArray(),
        _ => [],
    };
}

/// <summary>BlueZ object paths: /org/bluez/hci0, /org/bluez/hci0/dev_AA_BB_CC_DD_EE_FF, .../service0010/char0011.</summary>
internal static class BlueZPath
{
    /// <summary>"AA:BB:CC:DD:EE:FF" from a device path, or null when the last element is not dev_ and six hex bytes.</summary>
    public static string? DeviceAddress(string path)
    {
        var last = path[(path.LastIndexOf('/') + 1)..];
        if (!last.StartsWith("dev_", StringComparison.Ordinal)) return null;
        var parts = last[4..].Split('_');
        if (parts.Length != 6 || !parts.All(IsHexByte)) return null;
        return string.Join(":", parts).ToUpperInvariant();
    }

    /// <summary>The path one level up; "/" for a top-level path.</summary>
    public static string Parent(string path)
    {
        var i = path.LastIndexOf('/');
        return i <= 0 ? "/" : path[..i];
    }

    /// <summary>True when <paramref name="path"/> lies strictly below <paramref name="ancestor"/>.</summary>
    public static bool IsUnder(string path, string ancestor) =>
        path.Length > ancestor.Length + 1 && path.StartsWith(ancestor, StringComparison.Ordinal) && path[ancestor.Length] == '/';

    private static bool IsHexByte(string s) => s.Length == 2 && s.All(Uri.IsHexDigit);
}
