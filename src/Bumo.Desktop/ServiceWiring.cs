using Bumo.Service.GameServer;
using Bumo.Service.Hosting;
using OrvFramework;
using Stage;

namespace Bumo.Desktop;

/// <summary>
/// The web service the app talks to: an embedded one on a free loopback port (SQLite in the data
/// folder), or the shared one that --service names. Used only when the scene holds the app's
/// HTTP component, whose test URL it becomes before the first frame.
/// </summary>
internal sealed class ServiceWiring : IDisposable
{
    private ServiceWiring(string baseUrl, BumoServiceHost? embedded)
    {
        BaseUrl = baseUrl;
        Embedded = embedded;
    }

    public string BaseUrl { get; }

    /// <summary>The service running in this process; null when --service names another.</summary>
    public BumoServiceHost? Embedded { get; }

    /// <summary>
    /// Starts the embedded service on a worker thread when the app's own launch scene will load (it
    /// holds the HTTP component), so the service comes up while the host and the scene do; null otherwise.
    /// </summary>
    public static Task<ServiceWiring>? StartEarly(string service, string? scene, string dataDir, StartupTimes startup) =>
        service == "embedded" && scene is null ? Task.Run(() =>
        {
            var wiring = StartEmbedded(dataDir);
            startup.Mark("service listening");
            return wiring;
        }) : null;

    /// <summary>
    /// Points the loaded scene's HTTP component at the service: the one <paramref name="early"/> started,
    /// else the embedded one started now when <paramref name="service"/> is "embedded", else the URL it
    /// names. Null when the scene has no HTTP component, or when the embedded service cannot start
    /// (logged; the app then runs offline).
    /// </summary>
    public static ServiceWiring? Connect(Engine engine, string service, string dataDir, Task<ServiceWiring>? early = null)
    {
        var http = FindHttp(engine);
        ServiceWiring wiring;
        try
        {
            wiring = early?.GetAwaiter().GetResult() ?? (service == "embedded" && http is not null ? StartEmbedded(dataDir) : new ServiceWiring(service, null));
        }
        catch (Exception e)
        {
            engine.Log.Error($"The embedded web service did not start: {e.GetBaseException().Message}");
            return null;
        }
        if (http is null)
        {
            wiring.Dispose();
            return null;
        }
        http.TestWebAccountUrl = wiring.BaseUrl;
        http.IsTest = true;
        engine.Log.Info($"Web service: {wiring.BaseUrl} ({(wiring.Embedded is null ? "shared" : "embedded")})");
        if (wiring.Embedded?.GameServer is { } game && Find<SocketComponent>(engine) is { } socket)
        {
            socket.GameServerIp = game.Address.ToString();
            socket.GameServerPort = game.Port;
            engine.Log.Info($"Game server: {game}");
        }
        wiring.Embedded?.DatabaseReady.ContinueWith(t => engine.Log.Error($"The embedded web service has no database: {t.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return wiring;
    }

    /// <summary>The last SMS code the embedded service's development sink sent to <paramref name="mobile"/>; null when none was.</summary>
    public string? LastSmsCode(string mobile) => Embedded?.DevelopmentSms?.LastCode(mobile);

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Stops a service <see cref="StartEarly"/> started, whether or not it was connected; failures were logged by <see cref="Connect"/>.</summary>
    public static void Release(Task<ServiceWiring>? early)
    {
        if (early is null) return;
        try { early.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) when (!early.IsCompletedSuccessfully) { }
    }

    internal static ServiceWiring StartEmbedded(string dataDir)
    {
        // The database comes up behind the listening port: the launch call needs none of it. One
        // machine, one user: the registration screen may check the code against the SMS reply.
        var serviceDir = Path.Combine(dataDir, "service");
        var options = new ServiceOptions
        {
            DataDir = serviceDir, Urls = "http://127.0.0.1:0", PrepareDatabaseInBackground = true,
            EchoRegistrationSmsCode = true,
            GameServer = new GameServerOptions { Listen = "127.0.0.1:0" },
            // Put there by hand (src/Bumo.Service/Location/get-city-database.sh): locations stay unknown without it.
            CityDatabase = File.Exists(Path.Combine(serviceDir, "city.mmdb")) ? Path.Combine(serviceDir, "city.mmdb") : "",
        };
        var host = BumoServiceHost.StartAsync(options).GetAwaiter().GetResult();
        return new ServiceWiring(host.BaseUrl, host);
    }

    // Looked up in the scene rather than in GameEntry's registry, which outlives a run in tests.
    private static HttpComponent? FindHttp(Engine engine) => Find<HttpComponent>(engine);

    private static T? Find<T>(Engine engine) where T : Behaviour
    {
        foreach (var scene in engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjectsSnapshot())
                if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }
}
