using Bumo.Service.Hosting;

namespace OrvFramework.Tests;

/// <summary>
/// The real web service on a free loopback port over a fresh SQLite file in a temp folder, with
/// cheap password hashing and no rate limit. Disposing stops it and removes the folder.
/// </summary>
public sealed class LiveService : IDisposable
{
    private readonly string _dir;

    public LiveService()
    {
        _dir = Directory.CreateTempSubdirectory("bumo-live-service-").FullName;
        Host = BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = _dir,
            PasswordIterations = 1000,
            RateLimitPerSecond = 0,
        }).GetAwaiter().GetResult();
    }

    public BumoServiceHost Host { get; }

    /// <summary>The service's address, without a trailing slash.</summary>
    public string BaseUrl => Host.BaseUrl;

    public void Dispose()
    {
        Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
