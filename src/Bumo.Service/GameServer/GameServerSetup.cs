using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Bumo.Service.GameServer;

/// <summary>Where the game server listens once the host has started (a port of 0 is resolved by then).</summary>
public sealed class GameServerEndpoint
{
    internal ListenOptions? Listen { get; set; }

    /// <summary>The bound address and port; null when the service runs without a game server.</summary>
    public IPEndPoint? EndPoint => Listen?.IPEndPoint;
}

/// <summary>
/// The game server as a second endpoint of the service's host, on Kestrel's connection handlers.
/// Kestrel serves either its explicit endpoints or the host's URLs, never both, so with a game
/// server the URLs become explicit endpoints too.
/// </summary>
internal static class GameServerSetup
{
    public static void AddGameServer(this WebApplicationBuilder builder, GameServerOptions options)
    {
        var endpoint = new GameServerEndpoint();
        builder.Services.AddSingleton(endpoint);
        if (options.Listen.Length == 0) return;
        var gameEndPoint = IPEndPoint.Parse(options.Listen);
        _ = options.Key; // a malformed key stops the start, not the first connection
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<AddressGate>();
        var urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
        // Taken over as endpoints below. Embedded this keeps Kestrel from warning that it ignores them;
        // standalone the host has read --urls already and Kestrel still says so once.
        builder.WebHost.UseSetting(WebHostDefaults.ServerUrlsKey, "");
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            foreach (var url in (string.IsNullOrWhiteSpace(urls) ? "http://localhost:5000" : urls).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                ListenUrl(kestrel, url);
            kestrel.Listen(gameEndPoint, listen =>
            {
                listen.UseConnectionHandler<GameServerHandler>();
                endpoint.Listen = listen;
            });
        });
    }

    private static void ListenUrl(KestrelServerOptions kestrel, string url)
    {
        var address = BindingAddress.Parse(url);
        Action<ListenOptions> configure = string.Equals(address.Scheme, "https", StringComparison.OrdinalIgnoreCase) ? l => l.UseHttps() : _ => { };
        if (string.Equals(address.Host, "localhost", StringComparison.OrdinalIgnoreCase)) kestrel.ListenLocalhost(address.Port, configure);
        else if (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && !ip.Equals(IPAddress.Any) && !ip.Equals(IPAddress.IPv6Any)) kestrel.Listen(ip, address.Port, configure);
        else kestrel.ListenAnyIP(address.Port, configure);
    }
}
