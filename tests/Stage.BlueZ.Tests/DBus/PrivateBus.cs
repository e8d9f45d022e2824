/*
 * Runs dbus-daemon as a child process and learns from its standard output where to connect. Daemon
 * is looked up once and decides both whether Start can work and whether DBusFact skips a test.
 */
using System.Diagnostics;

namespace Stage.BlueZ.Tests.DBus;

/// <summary>A dbus-daemon of the test's own on a socket in a temporary folder; stopped on dispose.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    private PrivateBus(Process daemon, string folder, string address)
    {
        _daemon = daemon;
        _folder = folder;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Where dbus-daemon is, or null when it is not installed.</summary>
    public static string? Daemon { get; } = new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    public static PrivateBus Start()
    {
        var folder = Directory.CreateTempSubdirectory("stage-dbus-").FullName;
        var info = new ProcessStartInfo(Daemon ?? throw new InvalidOperationException("dbus-daemon is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Without forking, the process started here is the daemon itself, so Dispose can kill it.
        // The address is printed to descriptor 1, the redirected output.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", $"--address=unix:path={folder}/bus" })
            info.ArgumentList.Add(a);
        var daemon = Process.Start(info)!;
        // Waits at most 10 seconds and then throws TimeoutException. A null line means the output
        // was closed, and the error output then explains why.
        var line = daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line)) throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
        return new PrivateBus(daemon, folder, line.Trim());
    }

    public void Dispose()
    {
        // The daemon can exit between the check and Kill, which then throws.
        try { if (!_daemon.HasExited) _daemon.Kill(); }
        catch (InvalidOperationException) { }
        _daemon.WaitForExit(5000);
        _daemon.Dispose();
        // Deleted after the process has ended; a folder that cannot be removed does not fail the
        // test.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}

/// <summary>A test that needs dbus-daemon; skipped with the reason when it is not installed.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    public DBusFactAttribute()
    {
        if (PrivateBus.Daemon is null) Skip = "dbus-daemon is not installed (Debian package dbus-daemon)";
    }
}
