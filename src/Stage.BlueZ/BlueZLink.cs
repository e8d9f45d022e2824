using Stage.Ble;

namespace Stage.BlueZ;

/// <summary>
/// One connection (or attempt) to a BlueZ device. Once closed it stays closed: a new connection is
/// a new link, so late replies and signals of the old one are dropped.
/// </summary>
internal sealed class BlueZLink(
    string address,
    string devicePath,
    Action<string>? onConnected,
    Action<string, string>? onService,
    Action<string, string, string>? onCharacteristic,
    Action<string>? onDisconnected)
{
    public string Address { get; } = address;

    public string DevicePath { get; } = devicePath;

    public Action<string>? OnConnected { get; } = onConnected;

    public Action<string, string>? OnService { get; } = onService;

    public Action<string, string, string>? OnCharacteristic { get; } = onCharacteristic;

    public Action<string>? OnDisconnected { get; } = onDisconnected;

    /// <summary>False once either side has ended the link.</summary>
    public bool IsUp { get; private set; } = true;

    /// <summary>True once Device1.Connect has answered.</summary>
    public bool ConnectReplied { get; set; }

    /// <summary>True once the app has been told it is connected.</summary>
    public bool Established { get; set; }

    public bool ClosedByCentral { get; private set; }

    /// <summary>True once the app has been told the link is down.</summary>
    public bool DownReported { get; set; }

    /// <summary>The service UUIDs found at connection, by object path.</summary>
    public Dictionary<string, string> Services { get; } = new(StringComparer.Ordinal);

    /// <summary>The characteristics found at connection, by object path.</summary>
    public Dictionary<string, CharacteristicInfo> Characteristics { get; } = new(StringComparer.Ordinal);

    /// <summary>The app's subscriptions by characteristic path.</summary>
    public Dictionary<string, BlueZSubscription> Subscriptions { get; } = new(StringComparer.Ordinal);

    /// <summary>Characteristics with a notify session open at BlueZ, and the watch of their values.</summary>
    public Dictionary<string, IDisposable?> Notifying { get; } = new(StringComparer.Ordinal);

    /// <summary>Writes in call order; their answers are handed out in that order.</summary>
    public Queue<PendingWrite> Writes { get; } = new();

    /// <summary>The characteristic of that service (null: any) matching the UUID, case and short form ignored.</summary>
    public CharacteristicInfo? Find(string? service, string? characteristic)
    {
        foreach (var c in Characteristics.Values)
        {
            if (!BleUuid.Matches(c.Uuid, characteristic)) continue;
            if (service is null || BleUuid.Matches(Services.GetValueOrDefault(c.Service), service)) return c;
        }
        return null;
    }

    /// <summary>Ends the link; values still on their way are dropped and the value watches released.</summary>
    public void Close(bool byCentral)
    {
        IsUp = false;
        ClosedByCentral |= byCentral;
        foreach (var w in Notifying.Values) w?.Dispose();
        Notifying.Clear();
    }
}

/// <summary>An app subscription; inactive once replaced or ended, so values still on their way are dropped.</summary>
internal sealed class BlueZSubscription(CharacteristicInfo characteristic, Action<string, string, byte[]>? onData)
{
    public CharacteristicInfo Characteristic { get; } = characteristic;

    public Action<string, string, byte[]>? OnData { get; } = onData;

    public bool Active { get; set; } = true;

    /// <summary>True once the app has heard it was accepted; values before that wait in <see cref="Early"/>.</summary>
    public bool Accepted { get; set; }

    public List<byte[]> Early { get; } = new();
}

/// <summary>A write in flight: once answered, <see cref="Error"/> is null for success.</summary>
internal sealed class PendingWrite(CharacteristicInfo characteristic, Action<string>? onDone)
{
    public CharacteristicInfo Characteristic { get; } = characteristic;

    public Action<string>? OnDone { get; } = onDone;

    public bool Answered { get; set; }

    public string? Error { get; set; }
}
