namespace Stage.BlueZ;

/// <summary>The D-Bus names BlueZ uses.</summary>
internal static class BlueZNames
{
    public const string Service = "org.bluez";
    public const string Adapter = "org.bluez.Adapter1";
    public const string Device = "org.bluez.Device1";
    public const string GattService = "org.bluez.GattService1";
    public const string GattCharacteristic = "org.bluez.GattCharacteristic1";

    // Characteristic flags as BlueZ lists them.
    public const string FlagWrite = "write";
    public const string FlagWriteWithoutResponse = "write-without-response";
    public const string FlagNotify = "notify";
    public const string FlagIndicate = "indicate";

    // WriteValue "type" option.
    public const string WriteRequest = "request";
    public const string WriteCommand = "command";

    /// <summary>BlueZ's answer to a second StartNotify from the same client; the session is already there.</summary>
    public const string ErrorInProgress = "org.bluez.Error.InProgress";
}
