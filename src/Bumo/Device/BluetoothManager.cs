using Stage.Ble;

namespace OrvFramework;

/// <summary>Drives the platform's BLE central for the Bluetooth component.</summary>
public sealed class BluetoothManager : ManagerBase
{
    private readonly BluetoothComponent _link;
    private readonly IBleCentral? _central;

    public BluetoothManager(BluetoothComponent link, IBleCentral? central)
    {
        _link = link;
        _central = central;
        InitBluetooth();
    }

    /// <summary>The central in use; null when the program has no Bluetooth at all.</summary>
    internal IBleCentral? Central => _central;

    public void InitBluetooth()
    {
        if (_central is null)
        {
            GameEntry.LogError("蓝牙初始化失败 Error : " + "no Bluetooth central on this computer");
            return;
        }
        _central.Initialize(true, true,
            () => GameEntry.Log(LogCategory.NORMAL, "蓝牙初始化成功"),
            e => GameEntry.LogError("蓝牙初始化失败 Error : " + e));
    }

    /// <summary>Reports each device whose name passes <paramref name="fliterNames"/> (null: all) until <see cref="StopScan"/>.</summary>
    public void ScanBluetoothDevice(BaseAction<string, string>? scanedAction, string[]? fliterNames, string[]? serviceUUIDs)
    {
        fliterNames ??= [""];
        _central?.Scan(serviceUUIDs, (address, name) =>
        {
            if (FliterName(name, fliterNames)) scanedAction?.Invoke(address, name);
        }, clearKnown: true);
    }

    public void StopScan() => _central?.StopScan();

    /// <summary>Connects unless the link is already up; <paramref name="lost"/> hears a drop from the device's side.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The described call passes the name; the link is keyed by address.")]
    public void ConnectBluetoothDevice(string bluetoothAddress, BaseAction<string>? connectAction, BaseAction<string, string>? serviceAction,
        BaseAction<string, string, string>? characteristicAction, string? bluetoothName, BaseAction<string>? lost = null)
    {
        if (_link.IsConnected || _central is null) return;
        _central.Connect(bluetoothAddress,
            connectAction is null ? null : a => connectAction(a),
            serviceAction is null ? null : (a, s) => serviceAction(a, s),
            characteristicAction is null ? null : (a, s, c) => characteristicAction(a, s, c),
            lost is null ? null : a => lost(a));
    }

    public void ConnectCurrentSearchedBluetoothDevice(string connectAddress, BaseAction<string, string, string> action, BaseAction<string>? lost = null) =>
        ConnectBluetoothDevice(connectAddress, null, null, action, null, lost);

    public void SubscribeBluetoothCharacteristicWithDeviceAddress(string address, string service, string characteristic, BaseAction<byte[]> action) =>
        _central?.Subscribe(address, service, characteristic,
            (first, second) => GameEntry.LogError("订阅成功：" + first + "||" + second),
            (_, _, bytes) => action(bytes));

    public void UnSubscribeCurrentBluetoothCharacteristic(BaseAction<string>? unSubAction) =>
        _central?.Unsubscribe(_link.BluetoothAddress, BluetoothComponent.BluetoothService, BluetoothComponent.BluetoothReceiveCharacteristic,
            m => unSubAction?.Invoke(m));

    /// <summary>Hands all bytes of <paramref name="data"/> to the central's write.</summary>
    public void WriteCharacteristic(string address, string service, string characteristic, byte[] data, bool withResponse, BaseAction<string>? action) =>
        _central?.Write(address, service, characteristic, data, data.Length, withResponse, m => action?.Invoke(m));

    /// <summary>Disconnects; when done calls <paramref name="disconnectAction"/>, which marks the link down (see <see cref="BluetoothComponent.DisConnect"/>).</summary>
    public void DisconnectBluetoothDevice(string bluetoothAddress, BaseAction<string>? disconnectAction) =>
        _central?.Disconnect(bluetoothAddress, m => disconnectAction?.Invoke(m));

    /// <summary>Unsubscribes, then disconnects the current device; nothing when not connected.</summary>
    public void DisconnectCurrentBluetooth(BaseAction<string>? action)
    {
        if (!_link.IsConnected) return;
        var address = _link.BluetoothAddress;
        UnSubscribeCurrentBluetoothCharacteristic(_ => DisconnectBluetoothDevice(address, action));
    }

    /// <summary>True at the first target that occurs in <paramref name="name"/>.</summary>
    public static bool FliterName(string? name, string[] targetNames)
    {
        foreach (var target in targetNames)
            if ((name ?? "").Contains(target, StringComparison.Ordinal)) return true;
        return false;
    }

    public override void Dispose() => _link.ShutDown();
}
