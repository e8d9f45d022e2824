using Bumo.Pad;
using Stage;
using Stage.Ble;
using Stage.BlueZ;
using Stage.Hosts;

namespace Bumo.Desktop;

/// <summary>
/// Gives the engine its BLE central from --device: "virtual" is the simulated air with the virtual
/// pad, "bluez" only BlueZ, "auto" both as one central when BlueZ has an adapter, else the virtual
/// pad alone. Without BlueZ its one log line says why; "bluez" then runs with no central at all.
/// </summary>
internal static class DeviceWiring
{
    /// <summary>Starts looking for BlueZ on a worker when <paramref name="device"/> may use it, so the look overlaps the host opening; null otherwise.</summary>
    public static BlueZProbe? StartEarly(string device) => UsesBlueZ(device) ? BlueZCentral.StartProbe() : null;

    /// <summary>Installs the central for <paramref name="device"/>, taking BlueZ from <paramref name="early"/> when it was started.</summary>
    public static VirtualPad? Install(Host host, string device, BlueZProbe? early) =>
        Install(host, device, engine => early is null ? OpenBlueZ(engine) : BlueZCentral.TryCreate(engine, early, out var central, out _) ? central : null);

    /// <summary>As <see cref="Install(Host, string, BlueZProbe?)"/> with <paramref name="bluez"/> standing for BlueZ (null: not available).</summary>
    internal static VirtualPad? Install(Host host, string device, Func<Engine, IBleCentral?> bluez)
    {
        var engine = host.Engine;
        VirtualPad? pad = null;
        IBleCentral? simulated = null;
        if (device is "auto" or "virtual")
        {
            var air = new SimulatedAir(engine);
            pad = air.Add(new VirtualPad(engine));
            simulated = new SimulatedCentral(air);
        }
        var real = UsesBlueZ(device) ? bluez(engine) : null;
        engine.Bluetooth = simulated is not null && real is not null
            ? new CompositeCentral([simulated, real], engine)
            : simulated ?? real;
        return pad;
    }

    private static bool UsesBlueZ(string device) => device is "auto" or "bluez";

    private static IBleCentral? OpenBlueZ(Engine engine) =>
        BlueZCentral.TryCreate(engine, out var central, out _) ? central : null;
}
