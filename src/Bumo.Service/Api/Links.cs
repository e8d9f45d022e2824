using System.Net;
using System.Net.Sockets;
using Bumo.Service.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Bumo.Service.Api;

/// <summary>Absolute addresses for the current request: the resource base the init reply announces, and media under it.</summary>
public sealed class Links(IHttpContextAccessor accessor, ServiceOptions options, IServer server)
{
    private string? _mediaBase;

    /// <summary>The resource base address, ending in "/"; worked out once per request (a list reply asks for it per item).</summary>
    public string MediaBase => _mediaBase ??= ResolveMediaBase();

    private string ResolveMediaBase()
    {
        if (options.PublicMediaUrl is { Length: > 0 } fixedBase) return fixedBase.EndsWith('/') ? fixedBase : fixedBase + "/";
        var http = accessor.HttpContext!;
        return $"{ListeningAddress(http)}{http.Request.PathBase}/media/";
    }

    /// <summary>The absolute URL of a media path such as "thumb/cargo-1.jpg"; "" stays "".</summary>
    public string Media(string relative) => relative.Length == 0 ? "" : MediaBase + relative;

    /// <summary>The media path of an absolute URL under <see cref="MediaBase"/>, or of a bare path; null when it is neither.</summary>
    public string? RelativeOf(string url) =>
        url.StartsWith(MediaBase, StringComparison.OrdinalIgnoreCase) ? url[MediaBase.Length..]
        : url.Contains("://", StringComparison.Ordinal) ? null : url.TrimStart('/');

    /// <summary>
    /// Scheme, host and port of the endpoint the request came in on, never the request's Host
    /// header (anyone can write one, and every reply's media would then point at their host). A
    /// wildcard endpoint (0.0.0.0, [::]) names the local address the connection reached.
    /// </summary>
    private string ListeningAddress(HttpContext http)
    {
        var connection = http.Connection;
        var scheme = http.Request.IsHttps ? "https" : "http";
        foreach (var address in server.Features.Get<IServerAddressesFeature>()?.Addresses ?? [])
        {
            var bound = BindingAddress.Parse(address);
            if (bound.Port != connection.LocalPort || !string.Equals(bound.Scheme, scheme, StringComparison.OrdinalIgnoreCase)) continue;
            if (!IsWildcard(bound.Host)) return $"{bound.Scheme}://{HostOf(bound.Host)}:{bound.Port}";
            break;
        }
        return $"{scheme}://{HostOf(connection.LocalIpAddress)}:{connection.LocalPort}";
    }

    private static bool IsWildcard(string host) => host is "0.0.0.0" or "[::]" or "::" or "+" or "*";

    private static string HostOf(string host) =>
        IPAddress.TryParse(host.Trim('[', ']'), out var ip) ? HostOf(ip) : host;

    private static string HostOf(IPAddress? ip)
    {
        if (ip is null) return "localhost";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        // No zone index: it means nothing to the client.
        return ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{new IPAddress(ip.GetAddressBytes())}]" : ip.ToString();
    }
}
