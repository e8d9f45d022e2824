namespace Stage.Platform;

/// <summary>The platform services of one running program, built once at start-up by the host.</summary>
public sealed class PlatformServices
{
    /// <summary>Application name used for the data folder and the secret store entries.</summary>
    public const string DefaultApplicationName = "Bumo";

    private PlatformServices(string dataFolder, Settings settings, ICredentialStore credentials, DeviceInfo device,
        SystemLanguage language, IClipboard clipboard, IApplicationControl application)
    {
        DataFolder = dataFolder;
        Settings = settings;
        Credentials = credentials;
        DeviceInfo = device;
        Language = language;
        Clipboard = clipboard;
        Application = application;
    }

    /// <summary>Absolute path of the data folder; it exists once the services are built.</summary>
    public string DataFolder { get; }

    public Settings Settings { get; }

    public ICredentialStore Credentials { get; }

    public DeviceInfo DeviceInfo { get; }

    /// <summary>The user's language, detected once at start-up.</summary>
    public SystemLanguage Language { get; }

    /// <summary>Network availability, asked of the OS on every read.</summary>
    public NetworkReachability Reachability => Platform.Reachability.Current;

    public IClipboard Clipboard { get; }

    public IApplicationControl Application { get; }

    /// <summary>
    /// Resolves and creates the data folder (<paramref name="dataDirOverride"/> wins when given), then
    /// opens settings, credentials and device info there. Throws IOException naming the folder when it
    /// cannot be created, ArgumentException for an empty override.
    /// </summary>
    public static PlatformServices Create(string? dataDirOverride, EngineLog log, IClipboard clipboard, IApplicationControl app,
        string applicationName = DefaultApplicationName) =>
        Create(dataDirOverride, log, clipboard, app, applicationName, PlatformEnvironment.Current);

    internal static PlatformServices Create(string? dataDirOverride, EngineLog log, IClipboard clipboard, IApplicationControl app,
        string applicationName, PlatformEnvironment environment, TimeSpan? probeTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clipboard);
        ArgumentNullException.ThrowIfNull(app);
        var folder = Platform.DataFolder.Resolve(applicationName, dataDirOverride, environment).EnsureExists();
        log.Info($"Data folder: '{folder}'.");
        var credentials = CredentialStores.Create(folder, log, applicationName, environment, probeTimeout);
        return new PlatformServices(
            folder,
            new Settings(folder, log.Warning),
            credentials,
            new DeviceInfo(folder, credentials, log.Warning, environment),
            SystemLanguages.Detect(System.Globalization.CultureInfo.CurrentUICulture, environment),
            clipboard,
            app);
    }
}
