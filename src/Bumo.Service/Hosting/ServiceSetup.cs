using System.Net;
using System.Threading.RateLimiting;
using Bumo.Service.Api;
using Bumo.Service.GameServer;
using Bumo.Service.Infrastructure;
using Bumo.Service.Security;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Bumo.Service.Hosting;

/// <summary>Wiring of the service: <c>AddBumoService</c> on the builder, <c>UseBumoService</c> on the app.</summary>
public static class ServiceSetup
{
    /// <summary>
    /// The service's parts. Its settings come from the options system: bind them first (standalone:
    /// <c>AddOptions&lt;ServiceOptions&gt;().BindConfiguration(ServiceOptions.Section)</c>); they are
    /// checked at start (<see cref="ServiceOptionsCheck"/>), and every part reads them when it is made.
    /// The game server's settings are <paramref name="gameServer"/> when given (an embedding caller's),
    /// else the configuration's.
    /// </summary>
    public static WebApplicationBuilder AddBumoService(this WebApplicationBuilder builder, GameServerOptions? gameServer = null)
    {
        var services = builder.Services;
        services.AddOptions<ServiceOptions>().ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServiceOptions>, ServiceOptionsCheck>();
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<ServiceOptions>>().Value);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<DatabaseGate>();
        services.AddServiceDb();
        services.StartServiceDbQuickly();
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<HashBudget>();
        services.AddSingleton<Location.CityDatabase>();
        services.AddHttpContextAccessor();
        services.AddScoped<Links>();
        services.AddSingleton<TopRows>();
        services.AddSingleton<GroupedWrites>();
        services.AddScoped<Sessions>();
        services.AddScoped<SmsCodes>();
        services.AddScoped<LogonGuard>();
        services.AddSingleton<DevelopmentSmsSink>();
        services.AddSingleton<ISmsSender>(sp => sp.GetRequiredService<ServiceOptions>().SmsSender == SmsSenderKind.Development
            ? sp.GetRequiredService<DevelopmentSmsSink>() : new DisabledSmsSender());
        services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.PropertyNamingPolicy = null;
            o.SerializerOptions.Encoder = Reply.Json.Encoder;
        });
        services.Configure<FormOptions>(WireLimits.Apply);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = WireLimits.MaxBody;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        services.AddForwardedClients();
        services.AddRateLimiting();
        // The game server's endpoint is fixed before the host is built, so its settings are read now.
        builder.AddGameServer(gameServer
            ?? builder.Configuration.GetSection($"{ServiceOptions.Section}:{nameof(ServiceOptions.GameServer)}").Get<GameServerOptions>()
            ?? new GameServerOptions());
        return builder;
    }

    public static WebApplication UseBumoService(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<ServiceOptions>();
        // First, so the limits below see the client's address rather than the proxy's.
        if (options.TrustedProxies.Length > 0) app.UseForwardedHeaders();
        if (options.RateLimitPerSecond > 0) app.UseRateLimiter();
        app.MapMedia(options);
        app.MapPages();
        app.MapLocation();
        // For load balancers and the benchmark's baseline: the same pipeline with no work behind it.
        app.MapGet("/health", () => TypedResults.Text("ok"));
        var api = app.MapGroup("/api_v2").AddEndpointFilter<WireFilter>();
        InitApi.Map(api);
        AccountApi.Map(api.MapGroup("/account"));
        SmsApi.Map(api.MapGroup("/sms"));
        UserApi.Map(api.MapGroup("/user"));
        GameApi.Map(api.MapGroup("/game"));
        RecordApi.Map(api.MapGroup("/game"));
        MessageApi.Map(api.MapGroup("/message"));
        MusicApi.Map(api.MapGroup("/music"));
        RankingApi.Map(api.MapGroup("/ranking"));
        StatisticsApi.Map(api.MapGroup("/statistics"));
        StoreApi.Map(api.MapGroup("/store"));
        return app;
    }

    /// <summary>
    /// Migrates the database and seeds the catalogue, then opens the <see cref="DatabaseGate"/>; a
    /// failure fails the gate too, so waiting calls get a server error instead of waiting for ever.
    /// </summary>
    public static async Task PrepareBumoServiceAsync(this WebApplication app, CancellationToken ct = default)
    {
        var gate = app.Services.GetRequiredService<DatabaseGate>();
        try
        {
            await using var scope = app.Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
            await DatabaseSetup.MigrateAsync(db, ct);
            var options = app.Services.GetRequiredService<ServiceOptions>();
            if (options.Seed) await Seeder.SeedAsync(db, ct);
            if (options.Seed && options.SeedPractisers)
                await Practisers.SeedAsync(db, app.Services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeSeconds(), ct);
        }
        catch (Exception e)
        {
            gate.Fail(e);
            throw;
        }
        gate.Open();
    }

    private static void AddForwardedClients(this IServiceCollection services) =>
        services.AddOptions<ForwardedHeadersOptions>().Configure<ServiceOptions>((f, options) =>
        {
            // Only the client's address: a deployment behind a proxy names its media URL (PublicMediaUrl) itself.
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            f.KnownProxies.Clear();
            f.KnownIPNetworks.Clear();
            foreach (var entry in options.TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (entry.Contains('/')) f.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(entry));
                else f.KnownProxies.Add(IPAddress.Parse(entry));
            }
        });

    // Registered whatever the settings; UseBumoService only puts it in the pipeline when it is on.
    private static void AddRateLimiting(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServiceOptions>((r, options) =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                RateLimitPartition.GetTokenBucketLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "?", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(options.RateLimitBurst, 1),
                    TokensPerPeriod = options.RateLimitPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            r.OnRejected = async (ctx, ct) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "1";
                await ctx.HttpContext.Response.WriteAsJsonAsync(new Envelope(true, SysCodes.TooMany, null), Reply.Json, ct);
            };
        });
    }
}
