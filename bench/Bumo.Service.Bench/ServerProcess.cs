/*
 * Runs a .NET server as a child process and hands it out only once it answers. Both factory
 * methods go through StartAsync, which picks a port, starts dotnet with the given settings and
 * polls /health until the reply is "ok". The caller owns the returned object and must dispose it,
 * which kills the child.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Bumo.Service.Bench;

/// <summary>A server of this machine started as its own process on a free loopback port, ended with the run.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>The standalone service (<paramref name="dll"/>) with its settings as Bumo__ variables.</summary>
    public static Task<ServerProcess> ServiceAsync(string dll, IReadOnlyDictionary<string, string> settings) =>
        StartAsync(dll, [], settings.ToDictionary(kv => "Bumo__" + kv.Key, kv => kv.Value));

    /// <summary>The reference: this program's minimal endpoint (<see cref="ReferenceServer"/>).</summary>
    public static Task<ServerProcess> ReferenceAsync() =>
        StartAsync(Path.Combine(AppContext.BaseDirectory, "Bumo.Service.Bench.dll"), [ReferenceServer.Mode], new Dictionary<string, string>());

    /// <summary>
    /// Returns a server that has answered, or throws after 120 seconds or as soon as the child
    /// exits, whichever comes first.
    /// </summary>
    private static async Task<ServerProcess> StartAsync(string dll, string[] args, Dictionary<string, string> environment)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var start = new ProcessStartInfo("dotnet", [dll, .. args, "--urls", url])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        // Both as a deployment runs them: no development tooling, warnings and errors logged only.
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        // Applied last, so a caller's setting wins over the two defaults above.
        foreach (var (k, v) in environment) start.Environment[k] = v;
        var process = Process.Start(start)!;
        // The output is read and thrown away because a full pipe would block the child. Error
        // lines are passed on, marked with the dll's name.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"  [{Path.GetFileNameWithoutExtension(dll)}] {e.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, url);
        // A short limit per attempt, so one hanging request cannot use up the whole waiting time.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            // Refused connections and timeouts are expected while the child starts, so they only
            // lead to another try 100 ms later.
            try
            {
                if ((await http.GetStringAsync(url + "/health")) == "ok") return server;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        // Ends a child that is still running but never answered, so the failure leaves no process
        // behind.
        await server.DisposeAsync();
        throw new InvalidOperationException($"{dll} did not answer on {url}");
    }

    /// <summary>
    /// Port 0 lets the system choose an unused port. The listener is closed on return, which frees
    /// the port for the child to bind.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // Waiting after the kill means the child has really gone when disposal ends, so a caller
        // can then delete the files it was using.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
