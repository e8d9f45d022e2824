/*
 * Drives the credential store that shells out to a command-line tool, using small shell scripts in
 * its place. WithTool writes a script into the temporary folder and returns an environment whose
 * PATH leads to it, and the store then finds and runs it. The scripts work, fail or hang, which
 * covers normal use, the probe at creation, later failures and the fallback to the file store.
 * Tests that execute a script return early on Windows.
 */
using Stage.Platform;

namespace Stage.Tests.Platform;

/// <summary>Runs the store against a stand-in secret-tool script that records its arguments.</summary>
public sealed class SecretServiceCredentialStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The first loop appends each argument in brackets to the calls file. The second leaves the
    /// last argument in key, so each credential gets its own secret file. Store takes the secret
    /// from standard input, and lookup exits with 1 when there is no such file.
    /// </summary>
    private const string WorkingTool = """
        #!/bin/sh
        for a in "$@"; do printf '[%s]\n' "$a"; done >> "$DIR/calls"
        for a in "$@"; do key=$a; done
        case "$1" in
          store) cat > "$DIR/secret-$key" ;;
          lookup) [ -f "$DIR/secret-$key" ] || exit 1; cat "$DIR/secret-$key" ;;
          clear) rm -f "$DIR/secret-$key" ;;
        esac
        """;

    /// <summary>
    /// Fails for every command and explains itself on standard error, which is where the D-Bus text
    /// expected in a warning comes from.
    /// </summary>
    private const string BrokenTool = """
        #!/bin/sh
        echo "secret-tool: Cannot autolaunch D-Bus without X11 \$DISPLAY" >&2
        exit 1
        """;

    /// <summary>
    /// With exec the sleep replaces the shell, so the process the store started is the one that
    /// hangs and no child outlives it.
    /// </summary>
    private const string HangingTool = """
        #!/bin/sh
        exec sleep 60
        """;

    /// <summary>
    /// Each call overwrites the same tool file, so environments returned earlier also run the
    /// newest script. The $DIR marker is replaced with the real folder before writing, because the
    /// script gets no such variable. PATH begins with a relative entry that the search has to pass
    /// over.
    /// </summary>
    private PlatformEnvironment WithTool(string script)
    {
        var bin = Path.Join(_temp.Path, "bin");
        Directory.CreateDirectory(bin);
        var tool = Path.Join(bin, SecretServiceCredentialStore.ToolName);
        File.WriteAllText(tool, script.Replace("$DIR", _temp.Path).Replace("\\$", "$") + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return FakeEnvironment.Make(HostOs.Linux, "/home/u", ("PATH", $"relative/dir{Path.PathSeparator}{bin}"));
    }

    [Fact]
    public void Secrets_go_through_standard_input_never_the_command_line()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = SecretServiceCredentialStore.TryCreate("Bumo", _temp.File("data"), null, WithTool(WorkingTool));
        Assert.NotNull(store);
        // Quotes, command substitution, a line break and a non-ASCII letter would be altered or
        // executed if the secret ever passed through a shell or lost its encoding.
        const string secret = "it's $(touch pwned) `x` \"q\"\nline2 ü";

        store.Set("cloud.token", secret);

        Assert.Equal(secret, store.Get("cloud.token"));
        var calls = File.ReadAllText(_temp.File("calls"));
        Assert.DoesNotContain("pwned", calls);
        Assert.False(File.Exists(_temp.File("pwned")));
        // Each value is its own argument; the data folder keeps separate installs apart.
        Assert.Contains($"[store]\n[--label=Bumo cloud.token]\n[application]\n[Bumo]\n[folder]\n[{_temp.File("data")}]\n[key]\n[cloud.token]\n", calls);

        // After the delete, lookup exits with 1 and prints nothing, which has to read as a missing
        // value.
        store.Delete("cloud.token");
        Assert.Null(store.Get("cloud.token"));
    }

    [Fact]
    public void Not_usable_when_the_service_errors_or_does_not_answer()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Null(SecretServiceCredentialStore.TryCreate("Bumo", _temp.Path, null, WithTool(BrokenTool)));

        var started = DateTime.UtcNow;
        Assert.Null(SecretServiceCredentialStore.TryCreate("Bumo", _temp.Path, null, WithTool(HangingTool), TimeSpan.FromMilliseconds(200)));
        // The limit sits between the 200 ms timeout and the 60 s sleep: a slow machine still
        // passes, but waiting for the script to end does not.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30), "the probe must not hang");
    }

    [Fact]
    public void Only_absolute_path_entries_are_searched()
    {
        var env = FakeEnvironment.Make(HostOs.Linux, "/home/u", ("PATH", $".{Path.PathSeparator}relative"));
        // A matching tool really exists under the relative entry, so a null result shows that the
        // entry was skipped and not that nothing was there. It lies in the current directory,
        // hence the cleanup in finally.
        Directory.CreateDirectory("relative");
        File.WriteAllText(Path.Join("relative", SecretServiceCredentialStore.ToolName), "#!/bin/sh\n");
        try
        {
            Assert.Null(SecretServiceCredentialStore.FindTool(env));
            Assert.Null(SecretServiceCredentialStore.FindTool(FakeEnvironment.Make(HostOs.Linux)));
        }
        finally
        {
            Directory.Delete("relative", recursive: true);
        }
    }

    [Fact]
    public void Failures_after_start_warn_on_read_and_throw_on_write()
    {
        if (OperatingSystem.IsWindows()) return;
        var tool = SecretServiceCredentialStore.FindTool(WithTool(BrokenTool))!;
        var warnings = new Warnings();
        // The constructor is called directly because TryCreate returns null for this script. This
        // gives a store whose service fails only once it is in use.
        var store = new SecretServiceCredentialStore(tool, "Bumo", _temp.Path, warnings.Add);

        Assert.Null(store.Get("k"));
        Assert.Contains("D-Bus", Assert.Single(warnings.Lines));
        // A lost write must reach the caller, while a failed read only looks like a missing value.
        // The message must not repeat the secret.
        var e = Assert.Throws<CredentialStoreException>(() => store.Set("k", "secret-value"));
        Assert.DoesNotContain("secret-value", e.Message);
    }

    [Fact]
    public void Create_prefers_the_os_store_and_falls_back_to_the_file_store()
    {
        if (OperatingSystem.IsWindows()) return;
        var log = new EngineLog();
        Assert.IsType<SecretServiceCredentialStore>(CredentialStores.Create(_temp.Path, log, "Bumo", WithTool(WorkingTool), null));
        Assert.Contains(log.Entries, e => e.Text.Contains("system secret store"));

        // A new log keeps the entry from the first store out of the count. The two fallbacks
        // below, a broken tool and a host without one, add one entry each.
        log = new EngineLog();
        Assert.IsType<FileCredentialStore>(CredentialStores.Create(_temp.Path, log, "Bumo", WithTool(BrokenTool), null));
        Assert.IsType<FileCredentialStore>(CredentialStores.Create(_temp.Path, log, "Bumo", FakeEnvironment.Make(HostOs.MacOS), null));
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains("encrypted")));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
