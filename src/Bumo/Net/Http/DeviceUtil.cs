using Stage;

namespace OrvFramework;

/// <summary>The device's identity as the platform reports it.</summary>
public static class DeviceUtil
{
    /// <summary>The install's random identifier (32 hex characters), the same on every run with the same data folder.</summary>
    public static string DeviceIdentifier => Engine.Current.Platform.DeviceInfo.DeviceIdentifier;

    /// <summary>A readable model such as "Desktop Linux X64".</summary>
    public static string DeviceModel => Engine.Current.Platform.DeviceInfo.DeviceModel;
}
