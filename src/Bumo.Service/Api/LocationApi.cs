using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Bumo.Service.Hosting;
using Bumo.Service.Location;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Bumo.Service.Api;

/// <summary>
/// <c>GET /location/ip?ak=KEY&amp;ip=ADDRESS</c>: the city of an address (the caller's own when
/// <c>ip</c> is left out). Found: status 0; not in the database, or no database: status 1 with the
/// city "unknown"; a refused request: HTTP 400 or 403 with status 2 or 3 and a message saying "error".
/// </summary>
public static class LocationApi
{
    public const string Path = "/location/ip";
    public const string Unknown = "unknown";

    public sealed record Point(string x, string y);

    public sealed record Address_Detail(string city, string district, string province, string street, string street_number, int city_code);

    public sealed record Content(string address, Address_Detail address_detail, Point point);

    public sealed record ResponseBody(string address, Content content, int status);

    public sealed record Refusal(int status, string message);

    public static WebApplication MapLocation(this WebApplication app)
    {
        app.MapGet(Path, Locate);
        return app;
    }

    private static Results<JsonHttpResult<ResponseBody>, JsonHttpResult<Refusal>> Locate(HttpContext http, ServiceOptions options, CityDatabase cities)
    {
        var query = http.Request.Query;
        if (options.LocationAccessKey is { Length: > 0 } key && !SameKey(query["ak"].ToString(), key))
            return TypedResults.Json(new Refusal(3, "error: access key refused"), Reply.Json, statusCode: StatusCodes.Status403Forbidden);
        // The connection's peer; behind a trusted proxy the forwarded-headers step has already put the client there.
        IPAddress? address = http.Connection.RemoteIpAddress;
        var asked = query["ip"].ToString();
        if (asked.Length > 0 && !TryParseAddress(asked, out address))
            return TypedResults.Json(new Refusal(2, "error: not an IP address"), Reply.Json, statusCode: StatusCodes.Status400BadRequest);
        var place = address is null ? null : cities.Find(address);
        return TypedResults.Json(place is null ? UnknownPlace() : Found(place), Reply.Json);
    }

    private static ResponseBody Found(CityPlace p)
    {
        var address = string.Join('|', p.Country, p.Province, p.City);
        var detail = new Address_Detail(p.City, "", p.Province, "", "", p.CityCode);
        var point = new Point(p.Longitude.ToString("R", CultureInfo.InvariantCulture), p.Latitude.ToString("R", CultureInfo.InvariantCulture));
        return new ResponseBody(address, new Content(p.Province + p.City, detail, point), 0);
    }

    private static ResponseBody UnknownPlace() =>
        new(Unknown, new Content(Unknown, new Address_Detail(Unknown, "", "", "", "", 0), new Point("", "")), 1);

    // Dotted IPv4 only (IPAddress.Parse would take "1" as 0.0.0.1), or IPv6.
    internal static bool TryParseAddress(string text, out IPAddress? address)
    {
        address = null;
        if (text.Length > 64 || !IPAddress.TryParse(text, out var parsed)) return false;
        if (parsed.AddressFamily == AddressFamily.InterNetwork && text.Count(c => c == '.') != 3) return false;
        address = parsed;
        return true;
    }

    private static bool SameKey(string given, string key) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
