namespace Stage.Ble;

/// <summary>What a central may do with a characteristic.</summary>
[Flags]
public enum GattProperties
{
    None = 0,
    Read = 1,
    Write = 2,
    WriteWithoutResponse = 4,
    Notify = 8,
}

/// <summary>One characteristic of a virtual peripheral's GATT table.</summary>
public sealed class GattCharacteristic(string uuid, GattProperties properties)
{
    /// <summary>UUID as the peripheral reports it.</summary>
    public string Uuid { get; } = uuid;

    public GattProperties Properties { get; } = properties;

    /// <summary>True when every flag of <paramref name="property"/> is set.</summary>
    public bool Has(GattProperties property) => (Properties & property) == property;

    public override string ToString() => Uuid;
}

/// <summary>One service of a virtual peripheral's GATT table, with its characteristics in discovery order.</summary>
public sealed class GattService(string uuid, params GattCharacteristic[] characteristics)
{
    /// <summary>UUID as the peripheral reports it.</summary>
    public string Uuid { get; } = uuid;

    public IReadOnlyList<GattCharacteristic> Characteristics { get; } = characteristics.ToArray();

    /// <summary>The characteristic with that UUID (case and short form ignored), or null.</summary>
    public GattCharacteristic? Find(string? characteristicUuid) =>
        Characteristics.FirstOrDefault(c => BleUuid.Matches(c.Uuid, characteristicUuid));

    public override string ToString() => Uuid;
}
