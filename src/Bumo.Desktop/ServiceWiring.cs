using Bumo.Service.Hosting;
using OrvFramework;
using Stage;

namespace Bumo.Desktop;

/// <summary>
/// The web service the app talks to: an embedded one on a free loopback port (SQLite in the data
/// folder), or the shared one that --service names. Started only when the scene holds the app's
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
    /// Points the loaded scene's HTTP component at the service, starting the embedded one when
    /// <paramref name="service"/> is "embedded". Null when the scene has no HTTP component, or when
    /// the embedded service cannot start (logged; the app then runs offline).
    /// </summary>
    public static ServiceWiring? Connect(Engine engine, string service, string dataDir)
    {
        if (FindHttp(engine) is not { } http) return null;
        ServiceWiring wiring;
        try
        {
            wiring = service == "embedded" ? StartEmbedded(dataDir) : new ServiceWiring(service, null);
        }
        catch (Exception e)
        {
            engine.Log.Error($"The embedded web service did not start: {e.GetBaseException().Message}");
            return null;
        }
        http.TestWebAccountUrl = wiring.BaseUrl;
        http.IsTest = true;
        engine.Log.Info($"Web service: {wiring.BaseUrl} ({(wiring.Embedded is null ? "shared" : "embedded")})");
        return wiring;
    }

    /// <summary>The last SMS code the embedded service's development sink sent to <paramref name="mobile"/>; null when none was.</summary>
    public string? LastSmsCode(string mobile) => Embedded?.DevelopmentSms?.LastCode(mobile);

    public void Dispose() => Embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();

    internal static ServiceWiring StartEmbedded(string dataDir)
    {
        var options = new ServiceOptions { DataDir = Path.Combine(dataDir, "service"), Urls = "http://127.0.0.1:0" };
        var host = BumoServiceHost.StartAsync(options).GetAwaiter().GetResult();
        return new ServiceWiring(host.BaseUrl, host);
    }

    // Looked up in the scene rather than in GameEntry's registry, which outlives a run in tests.
    private static HttpComponent? FindHttp(Engine engine)
    {
        foreach (var scene in engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjectsSnapshot())
                if (root.GetComponentInChildren<HttpComponent>(includeInactive: true) is { } http) return http;
        return null;
    }
}
