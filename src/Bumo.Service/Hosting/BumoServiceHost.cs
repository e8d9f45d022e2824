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

    private BumoServiceHost(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the service listens, without a trailing slash (for example http://127.0.0.1:41234).</summary>
    public string BaseUrl { get; }

    /// <summary>The development SMS sink (last code per number), or null when another sender is configured.</summary>
    public DevelopmentSmsSink? DevelopmentSms => _app.Services.GetService<DevelopmentSmsSink>();

    /// <summary>The service's own services, for tests and tools.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Migrates and seeds the database, then listens on <see cref="ServiceOptions.Urls"/> (port 0
    /// picks a free one). <paramref name="configure"/> may replace services, such as the clock or
    /// the SMS sender, after the defaults are registered.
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
        builder.AddBumoService(options);
        configure?.Invoke(builder.Services);
        var app = builder.Build();
        app.UseBumoService();
        try
        {
            await app.PrepareBumoServiceAsync(ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BumoServiceHost(app, address.TrimEnd('/'));
    }

    public Task StopAsync(CancellationToken ct = default) => _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
