/*
 * Gives the Bluetooth tests a peripheral whose callbacks can be inspected. A write from a central
 * reaches OnWrite, which logs it with the clock time and notifies the same bytes back, so one
 * write exercises both directions.
 */
using Stage.Ble;

namespace Stage.Tests.Ble;

/// <summary>A test pad: records its hooks and echoes every write as a notification on <see cref="Data"/>.</summary>
internal sealed class EchoPad(string name, Func<double> now, string? address = null)
    : VirtualPeripheral(name, Table(), address)
{
    public const string Service = "0000ffe0-0000-1000-8000-00805f9b34fb";
    public const string Data = "0000ffe1-0000-1000-8000-00805f9b34fb";
    public const string Command = "0000ffe2-0000-1000-8000-00805f9b34fb";
    public const string Info = "0000ffe3-0000-1000-8000-00805f9b34fb";
    public const string Battery = "0000180f-0000-1000-8000-00805f9b34fb";
    public const string Level = "00002a19-0000-1000-8000-00805f9b34fb";

    public List<string> Hooks { get; } = new();

    public List<(double Time, byte[] Bytes)> Writes { get; } = new();

    protected override void OnConnected(SimulatedCentral central) => Hooks.Add("connected");

    protected override void OnDisconnected(SimulatedCentral central) => Hooks.Add("disconnected");

    protected override void OnSubscribed(SimulatedCentral central, GattCharacteristic characteristic) =>
        Hooks.Add("subscribed " + characteristic.Uuid);

    protected override void OnUnsubscribed(SimulatedCentral central, GattCharacteristic characteristic) =>
        Hooks.Add("unsubscribed " + characteristic.Uuid);

    protected override void OnWrite(GattCharacteristic characteristic, byte[] data)
    {
        // The time comes from the injected clock, so tests can compare it with the moment of
        // sending.
        Writes.Add((now(), data));
        Notify(Data, data);
    }

    /// <summary>
    /// Static because it runs as an argument to the base constructor, before the instance exists.
    /// The properties differ on purpose for the error cases: Command cannot notify, and Info and
    /// Level accept no writes.
    /// </summary>
    private static GattService[] Table() =>
    [
        new(Service,
            new GattCharacteristic(Data, GattProperties.Notify),
            new GattCharacteristic(Command, GattProperties.Write | GattProperties.WriteWithoutResponse),
            new GattCharacteristic(Info, GattProperties.Read)),
        new(Battery, new GattCharacteristic(Level, GattProperties.Read | GattProperties.Notify)),
    ];
}
