using Bumo.Pad;
using Stage.Ble;
using Stage.Hosts;

namespace Bumo.Desktop;

/// <summary>Gives the engine its BLE central: the simulated air with the virtual pad for "auto" and "virtual".</summary>
internal static class DeviceWiring
{
    public static VirtualPad? Install(Host host, string device)
    {
        var air = new SimulatedAir(host.Engine);
        VirtualPad? pad = null;
        if (device is "auto" or "virtual") pad = air.Add(new VirtualPad(host.Engine));
        // NOTE: the BlueZ central is not part of this build yet; "bluez" gets an empty radio.
        if (device == "bluez") host.Engine.Log.Warning("The BlueZ central is not available in this build; no device will be found.");
        host.Engine.Bluetooth = new SimulatedCentral(air);
        return pad;
    }
}
