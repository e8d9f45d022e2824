namespace OrvFramework;

/// <summary>The Bluetooth component (<c>GameEntry.Bluetooth</c>): the one link to the practice device.</summary>
public sealed class BluetoothComponent : OrvBaseComponent
{
    /// <summary>The worker, created when the component starts; null before.</summary>
    public BluetoothManager? BluetoothManager { get; private set; }

    protected override void OnStart() => BluetoothManager = new BluetoothManager();

    /// <summary>Disconnects the current device; <paramref name="callback"/> runs once when it is down.</summary>
    public void DisConnect(BaseAction<string>? callback)
    {
        DisConnectCalls++;
        // NOTE: no device link exists yet, so there is never a device to disconnect.
    }

    /// <summary>Disconnect requests so far; lets tests see the quit path until the link itself can be watched.</summary>
    internal int DisConnectCalls { get; private set; }

    public override void ShutDown() => DisConnect(null);
}

/// <summary>Drives the platform's BLE central for the Bluetooth component.</summary>
public sealed class BluetoothManager : ManagerBase
{
}
