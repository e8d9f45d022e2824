using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Stage.Platform;

/// <summary>
/// What the program may tell about the machine: an install id, a model string and the OS text.
/// None of it contains user or host names. The id is what the service knows the device by, so it is
/// kept as a secret: in the protected store when one is given, else in an owner-only file.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>Name of the file in the data folder that keeps the install id when the protected store cannot.</summary>
    public const string IdFileName = "device-id";

    /// <summary>Name of the install id in the protected store.</summary>
    public const string CredentialKey = "device-id";

    private const int IdLength = 32;

    private readonly Lazy<string> _identifier;

    /// <summary>Reads or makes the install id in <paramref name="dataFolder"/> on first use; problems go to <paramref name="warn"/>.</summary>
    public DeviceInfo(string dataFolder, Action<string>? warn = null, PlatformEnvironment? environment = null)
        : this(dataFolder, null, warn, environment) { }

    /// <summary>
    /// As the other constructor, with the id kept in <paramref name="store"/>: an id file left from
    /// before is moved into it, and the file is used only while the store cannot be written.
    /// </summary>
    public DeviceInfo(string dataFolder, ICredentialStore? store, Action<string>? warn = null, PlatformEnvironment? environment = null)
    {
        var env = environment ?? PlatformEnvironment.Current;
        IdFilePath = Path.Join(dataFolder, IdFileName);
        _identifier = new Lazy<string>(() => store is null ? LoadOrCreateId(IdFilePath, warn) : LoadOrCreateId(store, IdFilePath, warn));
        DeviceModel = BuildModel(env.Os, RuntimeInformation.OSArchitecture);
        OperatingSystem = RuntimeInformation.OSDescription;
    }

    public string IdFilePath { get; }

    /// <summary>32 lowercase hex characters, random, made once per install and the same for every instance on the same data folder.</summary>
    public string DeviceIdentifier => _identifier.Value;

    /// <summary>A readable model such as "Desktop Linux X64".</summary>
    public string DeviceModel { get; }

    /// <summary>The OS name and version as the runtime reports it, e.g. "Linux 6.8.0-45-generic #45-Ubuntu SMP ...".</summary>
    public string OperatingSystem { get; }

    internal static string BuildModel(HostOs os, Architecture architecture) =>
        $"Desktop {os switch { HostOs.MacOS => "macOS", HostOs.OtherUnix => "Unix", _ => os.ToString() }} {architecture}";

    private static string LoadOrCreateId(ICredentialStore store, string path, Action<string>? warn)
    {
        var stored = store.Get(CredentialKey);
        if (stored is not null && IsValid(stored))
        {
            TryDelete(path);
            return stored;
        }
        // The file is the meeting point of two first starts; the store takes the id from it.
        var id = LoadOrCreateId(path, warn);
        try
        {
            store.Set(CredentialKey, id);
            TryDelete(path);
        }
        catch (CredentialStoreException e)
        {
            warn?.Invoke($"The device id could not be kept in the protected store ({e.Message}); it stays in the owner-only file '{path}'.");
        }
        return id;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string LoadOrCreateId(string path, Action<string>? warn)
    {
        var existing = TryRead(path, warn);
        if (existing is not null) return existing;
        var id = RandomNumberGenerator.GetHexString(IdLength, lowercase: true);
        try
        {
            // Two instances starting at once must agree: the first file written wins.
            if (AtomicFile.Write(path, Encoding.ASCII.GetBytes(id), overwrite: false)) return id;
            return TryRead(path, warn) ?? id;
        }
        catch (IOException e)
        {
            warn?.Invoke($"The device id could not be saved to '{path}' ({e.Message}); a new one is used for this run.");
            return id;
        }
    }

    private static string? TryRead(string path, Action<string>? warn)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var text = Encoding.ASCII.GetString(AtomicFile.ReadAll(path, 256)).Trim();
            if (IsValid(text)) return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        var movedTo = AtomicFile.SetAside(path);
        warn?.Invoke($"The device id file '{path}' was damaged{(movedTo is null ? "" : $" (kept as '{movedTo}')")}; a new id is made.");
        return null;
    }

    private static bool IsValid(string text) => text.Length == IdLength && text.All(char.IsAsciiHexDigitLower);
}
