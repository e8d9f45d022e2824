namespace Stage.Platform;

/// <summary>The desktop operating system families the platform services tell apart.</summary>
public enum HostOs { Linux, Windows, MacOS, OtherUnix }

/// <summary>
/// What the platform services read from the machine: the OS family, environment variables and the
/// home folder. Tests pass their own to check resolution without touching the real machine.
/// </summary>
public sealed class PlatformEnvironment
{
    public PlatformEnvironment(HostOs os, Func<string, string?> getVariable, string homeFolder)
    {
        Os = os;
        GetVariable = getVariable;
        HomeFolder = homeFolder;
    }

    /// <summary>The machine this process runs on.</summary>
    public static PlatformEnvironment Current { get; } = new(
        DetectOs(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public HostOs Os { get; }

    /// <summary>Reads an environment variable; null when it is not set.</summary>
    public Func<string, string?> GetVariable { get; }

    /// <summary>The user's home folder; empty when it cannot be found.</summary>
    public string HomeFolder { get; }

    /// <summary>True on every OS family except Windows.</summary>
    public bool IsUnix => Os != HostOs.Windows;

    private static HostOs DetectOs()
    {
        if (OperatingSystem.IsWindows()) return HostOs.Windows;
        if (OperatingSystem.IsMacOS()) return HostOs.MacOS;
        if (OperatingSystem.IsLinux()) return HostOs.Linux;
        return HostOs.OtherUnix;
    }
}
