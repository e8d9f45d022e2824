namespace Stage.Ble;

/// <summary>
/// One connection (or attempt) between a simulated central and a virtual peripheral. Once severed
/// it stays down: a new connection is a new link, so late messages of the old one are dropped.
/// </summary>
internal sealed class SimulatedLink(
    SimulatedCentral central,
    VirtualPeripheral peripheral,
    Action<string>? onConnected,
    Action<string, string>? onService,
    Action<string, string, string>? onCharacteristic,
    Action<string>? onDisconnected)
{
    public SimulatedCentral Central { get; } = central;

    public VirtualPeripheral Peripheral { get; } = peripheral;

    public string Address { get; } = peripheral.Address;

    public Action<string>? OnConnected { get; } = onConnected;

    public Action<string, string>? OnService { get; } = onService;

    public Action<string, string, string>? OnCharacteristic { get; } = onCharacteristic;

    public Action<string>? OnDisconnected { get; } = onDisconnected;

    /// <summary>False once either side has dropped the link.</summary>
    public bool IsUp { get; private set; } = true;

    /// <summary>True once the central has been told it is connected.</summary>
    public bool Established { get; set; }

    public bool ClosedByCentral { get; private set; }

    /// <summary>True once the central has been told the link is down.</summary>
    public bool DownReported { get; set; }

    /// <summary>The central's view: what it subscribed to and where the data goes.</summary>
    public Dictionary<GattCharacteristic, Subscription> Subscriptions { get; } = new();

    /// <summary>The peripheral's view: what it notifies this central about.</summary>
    public HashSet<GattCharacteristic> PeripheralSubscriptions { get; } = new();

    public void Sever(bool byCentral)
    {
        IsUp = false;
        ClosedByCentral |= byCentral;
    }
}

/// <summary>A central's subscription; inactive once replaced or ended, so data still on its way is dropped.</summary>
internal sealed class Subscription(Action<string, string, byte[]>? onData)
{
    public Action<string, string, byte[]>? OnData { get; } = onData;

    public bool Active { get; set; } = true;
}
