namespace OrvFramework;

/// <summary>Owner of the three buses; creates them when constructed.</summary>
public sealed class EventManager : ManagerBase
{
    public CommonEvent CommonEvent { get; set; } = new();
    public SocketEvent SocketEvent { get; set; } = new();
    public BluetoothEvent BluetoothEvent { get; set; } = new();

    /// <summary>Drops every subscription of the common, socket and Bluetooth buses, in that order.</summary>
    public override void Dispose()
    {
        CommonEvent.Dispose();
        SocketEvent.Dispose();
        BluetoothEvent.Dispose();
    }
}
