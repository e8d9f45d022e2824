using System.Diagnostics;
using System.Runtime.InteropServices;
using Stage.Audio;

namespace Bumo.Pad.Bench;

/// <summary>
/// A PulseAudio server of its own, with one null sink at the mixer's rate, started for the heard-click
/// measurement; this process's sound goes to it (<c>PULSE_SERVER</c>). Disposing it stops the server.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const string Sink = "bumo_bench";

    private readonly Process _server;
    private readonly string _dir;
    private int _disposed;

    private SoundServer(Process server, string dir)
    {
        _server = server;
        _dir = dir;
        // An interrupted run must not leave its server behind.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        Console.CancelKeyPress += (_, _) => Dispose();
    }

    /// <summary>Starts the server, or says why it cannot.</summary>
    public static SoundServer? TryStart(out string why)
    {
        why = "";
        if (Which("pulseaudio") is null || Which("parec") is null)
        {
            why = "PulseAudio is not installed (Debian packages pulseaudio and pulseaudio-utils)";
            return null;
        }
        var dir = Directory.CreateTempSubdirectory("bumo-pulse-").FullName;
        var socket = Path.Combine(dir, "native");
        var start = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--log-target=stderr",
                "-L", $"module-null-sink sink_name={Sink} rate={AudioMixer.SampleRate} channels=2 format=float32le",
                "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Its own runtime and home folders, so it neither finds nor disturbs another server.
        start.Environment["XDG_RUNTIME_DIR"] = dir;
        start.Environment["HOME"] = dir;
        var server = Process.Start(start)!;
        var log = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var watch = Stopwatch.StartNew();
        while (!File.Exists(socket) && !server.HasExited && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        if (!File.Exists(socket))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            lock (log) why = "PulseAudio did not start: " + (log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith("E:", StringComparison.Ordinal)) ?? "no socket within 10 s");
            Directory.Delete(dir, true);
            return null;
        }
        SetNativeEnvironment("PULSE_SERVER", "unix:" + socket);
        SetNativeEnvironment("PULSE_SINK", Sink);
        return new SoundServer(server, dir);
    }

    /// <summary>Starts recording the sink's monitor.</summary>
    public MonitorRecording Record() => new(Environment.GetEnvironmentVariable("PULSE_SERVER")!, Sink + ".monitor");

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>Sets a variable that the sound card's native code sees too (the runtime's own setter changes only its copy).</summary>
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed");
    }

    // The names and values are ASCII (paths under the temp folder and fixed names); refuse anything else.
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
