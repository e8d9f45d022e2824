namespace Stage.Platform;

/// <summary>
/// The folder where an application keeps its settings, credentials and device id between runs:
/// <c>$XDG_DATA_HOME/App</c> or <c>~/.local/share/App</c> on Linux, <c>%APPDATA%\App</c> on Windows,
/// <c>~/Library/Application Support/App</c> on macOS. An explicit override (<c>--data-dir</c>) wins.
/// </summary>
public sealed class DataFolder
{
    private DataFolder(string fullPath) => FullPath = fullPath;

    /// <summary>Absolute path of the folder; it may not exist until <see cref="EnsureExists"/>.</summary>
    public string FullPath { get; }

    /// <summary>
    /// Resolves the folder of <paramref name="applicationName"/> without creating it. A relative
    /// override is taken from the current folder. Throws ArgumentException for an empty override or an
    /// application name that is not a plain folder name, IOException when no home folder is known.
    /// </summary>
    public static DataFolder Resolve(string applicationName, string? overridePath = null, PlatformEnvironment? environment = null)
    {
        ValidateName(applicationName);
        if (overridePath is not null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
                throw new ArgumentException("The data folder override is empty.", nameof(overridePath));
            return new DataFolder(Path.GetFullPath(overridePath));
        }
        var env = environment ?? PlatformEnvironment.Current;
        return new DataFolder(Path.Join(BaseFolder(env), applicationName));
    }

    /// <summary>
    /// Creates the folder when missing, makes it and everything in it owner-only on Unix, and returns
    /// its path. Throws IOException with the path when that fails.
    /// </summary>
    public string EnsureExists()
    {
        try
        {
            OwnerOnly.CreateFolder(FullPath);
            OwnerOnly.TightenTree(FullPath);
            return FullPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder '{FullPath}': {e.Message}", e);
        }
    }

    public override string ToString() => FullPath;

    private static string BaseFolder(PlatformEnvironment env)
    {
        switch (env.Os)
        {
            case HostOs.Windows:
                var appData = env.GetVariable("APPDATA");
                if (!string.IsNullOrEmpty(appData)) return appData;
                return Path.Join(Home(env), "AppData", "Roaming");
            case HostOs.MacOS:
                return Path.Join(Home(env), "Library", "Application Support");
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = env.GetVariable("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
                return Path.Join(Home(env), ".local", "share");
        }
    }

    private static string Home(PlatformEnvironment env) =>
        string.IsNullOrEmpty(env.HomeFolder)
            ? throw new IOException("Cannot find the home folder for the data folder; pass --data-dir.")
            : env.HomeFolder;

    private static void ValidateName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0)
            throw new ArgumentException($"'{name}' is not a plain folder name.", nameof(name));
    }
}
