namespace Stage.Platform;

/// <summary>
/// Credentials in the Linux desktop secret store, reached through the <c>secret-tool</c> command.
/// Secrets travel on the command's standard input and output, never on its command line. Entries are
/// tagged with the application and the data folder, so separate data folders never share secrets.
/// </summary>
public sealed class SecretServiceCredentialStore : ICredentialStore
{
    /// <summary>Name of the command looked up on PATH.</summary>
    public const string ToolName = "secret-tool";

    private static readonly TimeSpan _defaultProbeTimeout = TimeSpan.FromSeconds(2);

    private readonly string _tool;
    private readonly string _application;
    private readonly string _folder;
    private readonly Action<string>? _warn;

    /// <summary>Uses <paramref name="toolPath"/> for entries of <paramref name="application"/> in <paramref name="dataFolder"/>. Does not check the tool works; see <see cref="TryCreate"/>.</summary>
    public SecretServiceCredentialStore(string toolPath, string application, string dataFolder, Action<string>? warn = null)
    {
        _tool = toolPath;
        _application = application;
        _folder = Path.GetFullPath(dataFolder);
        _warn = warn;
    }

    /// <summary>Longest a store, lookup or clear may take; an unlock prompt left unanswered fails after it.</summary>
    public TimeSpan OperationTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A store when <c>secret-tool</c> is on PATH and a secret service answers a lookup within
    /// <paramref name="probeTimeout"/> (2 s by default); null otherwise. Blocks for at most that long.
    /// </summary>
    public static SecretServiceCredentialStore? TryCreate(string application, string dataFolder, Action<string>? warn = null,
        PlatformEnvironment? environment = null, TimeSpan? probeTimeout = null)
    {
        var tool = FindTool(environment ?? PlatformEnvironment.Current);
        if (tool is null) return null;
        var store = new SecretServiceCredentialStore(tool, application, dataFolder, warn);
        var probe = ProcessRunner.Run(tool, store.Arguments("lookup", "stage-probe"), null, probeTimeout ?? _defaultProbeTimeout);
        return Answered(probe) ? store : null;
    }

    /// <summary>Full path of <c>secret-tool</c> in an absolute PATH folder, or null.</summary>
    public static string? FindTool(PlatformEnvironment environment)
    {
        var path = environment.GetVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries such as "." would run whatever sits in the current folder.
            if (!Path.IsPathFullyQualified(folder)) continue;
            var candidate = Path.Join(folder, ToolName);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    public string? Get(string key)
    {
        CredentialKeys.Validate(key);
        var result = ProcessRunner.Run(_tool, Arguments("lookup", key), null, OperationTimeout);
        if (result.Succeeded) return result.StandardOutput;
        if (!Answered(result)) _warn?.Invoke($"The system secret store could not read credential '{key}': {Reason(result)}");
        return null;
    }

    public void Set(string key, string value)
    {
        CredentialKeys.Validate(key);
        ArgumentNullException.ThrowIfNull(value);
        var arguments = new List<string> { "store", $"--label={_application} {key}" };
        arguments.AddRange(Arguments(null, key));
        var result = ProcessRunner.Run(_tool, arguments, value, OperationTimeout);
        if (!result.Succeeded)
            throw new CredentialStoreException($"The system secret store could not save credential '{key}': {Reason(result)}");
    }

    public void Delete(string key)
    {
        CredentialKeys.Validate(key);
        var result = ProcessRunner.Run(_tool, Arguments("clear", key), null, OperationTimeout);
        if (!Answered(result))
            throw new CredentialStoreException($"The system secret store could not delete credential '{key}': {Reason(result)}");
    }

    private List<string> Arguments(string? command, string key)
    {
        var list = new List<string>(7);
        if (command is not null) list.Add(command);
        list.AddRange(["application", _application, "folder", _folder, "key", key]);
        return list;
    }

    // Exit 1 with nothing on standard error means "no such entry": the service did answer.
    private static bool Answered(ProcessResult r) =>
        r.Succeeded || (r.Started && !r.TimedOut && r.ExitCode == 1 && string.IsNullOrWhiteSpace(r.StandardError));

    private static string Reason(ProcessResult r)
    {
        if (!r.Started) return r.StandardError;
        if (r.TimedOut) return "no answer in time";
        var text = r.StandardError.Trim();
        if (text.Length > 200) text = text[..200];
        return text.Length > 0 ? text : $"exit code {r.ExitCode}";
    }

    private static bool IsExecutable(string path) =>
        OperatingSystem.IsWindows()
        || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
