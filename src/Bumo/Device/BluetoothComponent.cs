namespace OrvFramework;

/// <summary>
/// The Bluetooth component (<c>GameEntry.Bluetooth</c>): the one link to the practice device.
/// Screens only call this; received frames leave it on the Bluetooth bus keyed by their first byte.
/// A link that drops from the device's side is noticed: the link goes down, the common bus carries
/// <see cref="SysEventId.BluetoothLinkLost"/>, and the same device is looked for and reconnected
/// (<see cref="SysEventId.BluetoothLinkRestored"/>) until the user connects or disconnects themselves.
/// </summary>
public sealed partial class BluetoothComponent : OrvBaseComponent
{
    public const string BluetoothService = "28DF0001-1E08-40D4-A9BF-BE735AD51816";
    public const string BluetoothSendCharacteristic = "28DF0002-1E08-40D4-A9BF-BE735AD51816";
    public const string BluetoothReceiveCharacteristic = "28DF0003-1E08-40D4-A9BF-BE735AD51816";
    public const string FliterName = "Bumo";

    /// <summary>True from the first discovered characteristic of a connection until its disconnect completes.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Advertised name of the chosen device; set by the pairing list before connecting.</summary>
    public string BluetoothName { get; set; } = "";

    /// <summary>Address of the chosen device.</summary>
    public string BluetoothAddress { get; set; } = "";

    /// <summary>The worker, created when the component starts.</summary>
    public BluetoothManager? mBluetoothManager { get; private set; }

    protected override void OnStart() => mBluetoothManager = new BluetoothManager(this, Engine.Bluetooth);

    /// <summary>Calls <paramref name="action"/>(address, name) for each reported device whose name holds "Bumo".</summary>
    public void Scan(BaseAction<string, string>? action)
    {
        StopReconnecting();
        mBluetoothManager?.ScanBluetoothDevice((address, name) => action?.Invoke(address, name), [FliterName], null);
    }

    public void StopScan() => mBluetoothManager?.StopScan();

    /// <summary>Connects to <see cref="BluetoothAddress"/>; <paramref name="action"/>(name, address) runs for every characteristic found.</summary>
    public void Connect(BaseAction<string, string>? action)
    {
        GameEntry.LogError("-------- 0");
        if (IsConnected) return;
        GameEntry.LogError("-------- 1");
        StopReconnecting();
        ConnectTo(BluetoothAddress, action);
    }

    /// <summary>Unsubscribes and disconnects; <paramref name="action"/> runs once when the link is down. Nothing when not connected.</summary>
    public void DisConnect(BaseAction<string>? action)
    {
        StopReconnecting();
        Disconnect(action);
    }

    /// <summary>Writes <paramref name="data"/> to the device; <paramref name="action"/> runs when the write completes. Nothing without a chosen device.</summary>
    public void Send(byte[] data, bool withResponse, BaseAction<string>? action)
    {
        if (string.IsNullOrEmpty(BluetoothAddress))
        {
            GameEntry.LogError("蓝牙发送失败：未选择设备");
            return;
        }
        mBluetoothManager?.WriteCharacteristic(BluetoothAddress, BluetoothService, BluetoothSendCharacteristic, data, withResponse, action);
    }

    /// <summary>Writes a control frame; <paramref name="action"/> runs when the write completes.</summary>
    public void MetronomeCtrl(ConrolByte conrol, BaseAction? action, bool withResponse) =>
        Send(DeviceFrames.Control(conrol), withResponse, _ => action?.Invoke());

    /// <summary>Writes a settings frame; on completion updates the session cache, calls <paramref name="action"/> and raises the set acknowledgement.</summary>
    public void MetronomeSet(Meter meter, Note note, int bpm, BaseAction? action, bool withResponse) =>
        Send(DeviceFrames.Setting(meter, note, bpm), withResponse, _ =>
        {
            var cache = GameEntry.Data?.Cache;
            if (cache is not null)
            {
                cache.Meter = meter;
                cache.Note = note;
                cache.Bpm = bpm;
            }
            action?.Invoke();
            GameEntry.Event?.BluetoothEvent.Dispatch(BluetoothEventId.MetronomeSetAck);
        });

    public override void ShutDown()
    {
        StopReconnecting();
        Disconnect(null);
    }
}
