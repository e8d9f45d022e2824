using System.Net;
using Bumo.Service.GameServer;
using Bumo.Service.Security;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Bumo.Service.Hosting;

/// <summary>
/// The service running inside another program (the desktop app, tests, benchmarks). It reads no
/// settings file or environment: everything comes from <see cref="ServiceOptions"/>.
/// </summary>
public sealed class BumoServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Task _preparing;

    private BumoServiceHost(WebApplication app, string baseUrl, Task preparing)
    {
        _app = app;
        BaseUrl = baseUrl;
        _preparing = preparing;
    }

    /// <summary>Where the service listens, without a trailing slash (for example http://127.0.0.1:41234).</summary>
    public string BaseUrl { get; }

    /// <summary>Completes when the database is migrated and seeded; faults with the reason when that failed.</summary>
    public Task DatabaseReady => _app.Services.GetRequiredService<DatabaseGate>().Ready;

    /// <summary>The development SMS sink (last code per number), or null when another sender is configured.</summary>
    public DevelopmentSmsSink? DevelopmentSms => _app.Services.GetRequiredService<ServiceOptions>().SmsSender == SmsSenderKind.Development
        ? _app.Services.GetRequiredService<DevelopmentSmsSink>() : null;

    /// <summary>Where the game server listens; null without one.</summary>
    public IPEndPoint? GameServer => _app.Services.GetRequiredService<GameServerEndpoint>().EndPoint;

    /// <summary>The service's own services, for tests and tools.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Migrates and seeds the database, then listens on <see cref="ServiceOptions.Urls"/> (port 0
    /// picks a free one); with <see cref="ServiceOptions.PrepareDatabaseInBackground"/> it listens
    /// first and returns at once (see <see cref="DatabaseReady"/>). <paramref name="configure"/> may
    /// replace services, such as the clock or the SMS sender, after the defaults are registered.
    /// </summary>
    public static async Task<BumoServiceHost> StartAsync(ServiceOptions options, Action<IServiceCollection>? configure = null,
        CancellationToken ct = default)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().UseUrls(options.Urls);
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging(l => l.AddSimpleConsole(c => c.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
            // EF reports the first migration's look for its history table as an error; real faults reach the wire filter's log.
            .AddFilter("Microsoft.EntityFrameworkCore.Database.Command", LogLevel.Critical));
        builder.Services.AddOptions<ServiceOptions>().Configure(options.CopyTo);
        builder.AddBumoService(options.GameServer);
        configure?.Invoke(builder.Services);
        var app = builder.Build();
        app.UseBumoService();
        Task preparing;
        try
        {
            if (options.PrepareDatabaseInBackground)
            {
                await app.StartAsync(ct);
                // Both outlive the start call: the host's own stop ends them, not the caller's token.
                preparing = Task.Run(() => PrepareLoggedAsync(app), CancellationToken.None);
                _ = Task.Run(() => WarmUpAsync(ListeningAddress(app)), CancellationToken.None);
            }
            else
            {
                await app.PrepareBumoServiceAsync(ct);
                await app.StartAsync(ct);
                preparing = Task.CompletedTask;
            }
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return new BumoServiceHost(app, ListeningAddress(app), preparing);
    }

    public Task StopAsync(CancellationToken ct = default) => _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        // Left to finish rather than cut off: a migration stopped half-way would only be redone at the next start.
        await _preparing;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    // The game server's endpoint is listed among the addresses too; the Web API is the other one.
    private static string ListeningAddress(WebApplication app)
    {
        var game = app.Services.GetRequiredService<GameServerEndpoint>().EndPoint;
        return app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .First(a => game is null || !a.EndsWith(":" + game.Port, StringComparison.Ordinal) && !a.EndsWith(":" + game.Port + "/", StringComparison.Ordinal)).TrimEnd('/');
    }

    // The first request pays for building the route table and compiling the request path (a tenth of a
    // second or more on a cold start); one of our own, sent at once, takes that off the app's launch call.
    private static async Task WarmUpAsync(string baseUrl)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var reply = await client.PostAsync(baseUrl + "/api_v2/init", new FormUrlEncodedContent([]));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
    }

    private static async Task PrepareLoggedAsync(WebApplication app)
    {
        try
        {
            await app.PrepareBumoServiceAsync();
        }
        catch (Exception e)
        {
            // The gate holds the fault for the waiting calls; the log says why once.
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<BumoServiceHost>().LogError(e, "the database could not be prepared");
        }
    }
}
