namespace OrvFramework;

// The connection handler, the frame handler and the recovery of a link lost from the device's side.
public sealed partial class BluetoothComponent
{
    private string? _reconnectAddress;

    /// <summary>True while a lost device is being looked for.</summary>
    public bool IsReconnecting => _reconnectAddress is not null;

    private void ConnectTo(string address, BaseAction<string, string>? action)
    {
        var restoring = _reconnectAddress is not null;
        var first = true;
        mBluetoothManager?.ConnectCurrentSearchedBluetoothDevice(address, (addr, service, characteristic) =>
        {
            mBluetoothManager.StopScan();
            action?.Invoke(BluetoothName, BluetoothAddress);
            GameEntry.LogError(service + "||||" + characteristic);
            if (!string.IsNullOrEmpty(service) && !string.IsNullOrEmpty(characteristic)
                && string.Equals(characteristic, BluetoothReceiveCharacteristic, StringComparison.OrdinalIgnoreCase))
            {
                GameEntry.LogError("-------- 3");
                mBluetoothManager.SubscribeBluetoothCharacteristicWithDeviceAddress(addr, service, characteristic, OnFrame);
            }
            IsConnected = true;
            if (!first) return;
            first = false;
            if (restoring)
            {
                _reconnectAddress = null;
                GameEntry.Log(LogCategory.NORMAL, "蓝牙已重新连接：" + addr);
                GameEntry.Event?.CommonEvent.Dispatch(SysEventId.BluetoothLinkRestored, addr);
            }
            GameEntry.Event?.CommonEvent.Dispatch(SysEventId.BluetoothLinkUp, addr);
        }, OnLinkDropped);
    }

    /// <summary>Unscaled engine time at which the frame being dispatched (or the last one) arrived from the device.</summary>
    public double LastFrameTime { get; private set; }

    private void OnFrame(byte[] bytes)
    {
        if (bytes.Length == 0) return;
        LastFrameTime = Stage.Engine.Current.Time.EventTime;
        GameEntry.LogError("收到新消息");
        if (bytes[0] == (byte)BLEMessage.MetronomeFrame && DeviceFrames.ReadReport(bytes) is { } r)
            GameEntry.Log(LogCategory.NORMAL, $"节拍帧：敲击数->{r.StrikeCount}|拍子序号->{r.BeatNumber}|晚->{r.Late}|准->{r.Right}|早->{r.Early}|丢{r.Miss}");
        GameEntry.Event?.BluetoothEvent.Dispatch(bytes[0], bytes);
        GameEntry.Log(LogCategory.NORMAL, "蓝牙收到新数据... : " + Convert.ToHexStringLower(bytes));
    }

    /// <summary>The central says the link is gone. During our own disconnect that ends it (its answers may never come); any other drop is a loss.</summary>
    private void OnLinkDropped(string address)
    {
        if (_disconnect is { } pending)
        {
            EndDisconnect(pending, address);
            return;
        }
        if (!IsConnected) return;
        IsConnected = false;
        GameEntry.LogError("蓝牙连接已断开：" + address);
        GameEntry.Event?.CommonEvent.Dispatch(SysEventId.BluetoothLinkLost, address);
        _reconnectAddress = address;
        mBluetoothManager?.ScanBluetoothDevice((found, _) =>
        {
            if (_reconnectAddress is null || !string.Equals(found, _reconnectAddress, StringComparison.OrdinalIgnoreCase)) return;
            mBluetoothManager.StopScan();
            ConnectTo(found, null);
        }, [FliterName], null);
    }

    private void StopReconnecting()
    {
        if (_reconnectAddress is null) return;
        _reconnectAddress = null;
        mBluetoothManager?.StopScan();
    }
}
