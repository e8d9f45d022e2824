using Stage.Ble;

namespace Stage;

public sealed partial class Engine
{
    /// <summary>The BLE central the host provides (simulated air, BlueZ, or both); null when the program has none.</summary>
    public IBleCentral? Bluetooth { get; set; }
}
