/*
 * Runs the service's `/location/ip` endpoint against a small city database and checks its JSON
 * replies and HTTP statuses. Each test has `WriteCities` put the file in a temporary folder,
 * starts a `TestService` pointed at it and sends requests through `LookUpAsync`. `City` then picks
 * the one field that most checks need. The database must be written before the service is started,
 * because its path goes in as a start-up option. The tests cover lookup by a given address, lookup
 * of the caller itself, and the answers when the database is missing or an access key is required.
 */
using System.Net;
using System.Text.Json;
using Bumo.Service.Tests.Support;

namespace Bumo.Service.Tests.Api;

/// <summary>The location lookup answering from a city database file the test writes.</summary>
public sealed class LocationTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so each case gets
    /// its own folder and can write files of the same names without clashing.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-city-").FullName;

    /// <summary>
    /// Runs after the test method has returned. By then the `await using` services are disposed, so
    /// the database file is no longer being served from when its folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>One network in each layout a city database comes in, and one for the loopback address 127.0.0.2.</summary>
    private string WriteCities()
    {
        var path = Path.Combine(_dir, "cities.mmdb");
        // The first network uses the flat layout, with plain strings and coordinates at the top
        // level. The second uses the nested one, where names are keyed by language and the city
        // carries a `geoname_id`. The second also lacks a `zh-CN` name for its province, which
        // exercises the fallback to `en`.
        CityDatabaseWriter.Write(path,
            ("203.0.113.0/24", new Dictionary<string, object>
            {
                ["city"] = "上海", ["state1"] = "上海市", ["country_code"] = "CN", ["latitude"] = 31.2222, ["longitude"] = 121.4581,
            }),
            ("198.51.100.0/25", new Dictionary<string, object>
            {
                ["city"] = new Dictionary<string, object> { ["geoname_id"] = 1808926u, ["names"] = new Dictionary<string, object> { ["en"] = "Hangzhou", ["zh-CN"] = "杭州" } },
                ["subdivisions"] = new List<object> { new Dictionary<string, object> { ["names"] = new Dictionary<string, object> { ["en"] = "Zhejiang" } } },
                ["country"] = new Dictionary<string, object> { ["iso_code"] = "CN" },
                ["location"] = new Dictionary<string, object> { ["latitude"] = 30.29, ["longitude"] = 120.16 },
            }),
            ("127.0.0.2/32", new Dictionary<string, object> { ["city"] = "本机城", ["latitude"] = 1.5, ["longitude"] = 2.5 }));
        return path;
    }

    /// <summary>
    /// The query is appended to the address as it stands, so callers must escape values that need
    /// it. `from` chooses the client, and with it the source address of the connection. The body is
    /// cloned so that the returned element does not depend on the parsed document's buffers.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> LookUpAsync(TestService svc, string query,
        HttpClient? from = null, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, svc.Host.BaseUrl + "/location/ip" + query);
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var reply = await (from ?? _http).SendAsync(request);
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// Shared by the lookups that pass no client of their own; its connections arrive from the
    /// default loopback address 127.0.0.1.
    /// </summary>
    private static readonly HttpClient _http = new();

    /// <summary>
    /// Works for failed lookups too: an unknown address still has `address_detail`, with "unknown"
    /// as its city, so tests can call this without looking at the status first.
    /// </summary>
    private static string City(JsonElement body) => body.GetProperty("content").GetProperty("address_detail").GetProperty("city").GetString()!;

    [Theory, Sqlite]
    public async Task Addresses_are_found_in_either_record_layout_and_the_rest_is_unknown_or_refused(Db db)
    {
        var cities = WriteCities();
        await using var svc = await TestService.StartAsync(db, o => o.CityDatabase = cities);

        var (status, shanghai) = await LookUpAsync(svc, "?ak=any&ip=203.0.113.9");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(0, shanghai.GetProperty("status").GetInt32());
        // The address is joined as country, province and city with bars between them, here from
        // `country_code`, `state1` and `city`.
        Assert.Equal("CN|上海市|上海", shanghai.GetProperty("address").GetString());
        var detail = shanghai.GetProperty("content").GetProperty("address_detail");
        // The flat record has no `geoname_id`, so its city code comes out as 0.
        Assert.Equal(("上海", "上海市", 0), (detail.GetProperty("city").GetString(), detail.GetProperty("province").GetString(), detail.GetProperty("city_code").GetInt32()));
        var point = shanghai.GetProperty("content").GetProperty("point");
        // Coordinates are sent as JSON strings, with x the longitude and y the latitude. Swapping
        // the two would put the point elsewhere without causing an error.
        Assert.Equal(("121.4581", "31.2222"), (point.GetProperty("x").GetString(), point.GetProperty("y").GetString()));

        var (_, hangzhou) = await LookUpAsync(svc, "?ip=198.51.100.100");
        // Both `en` and `zh-CN` are stored for this city and the Chinese name wins. The province
        // below has only `en`, so "Zhejiang" is what comes back.
        Assert.Equal("杭州", City(hangzhou));
        Assert.Equal(1808926, hangzhou.GetProperty("content").GetProperty("address_detail").GetProperty("city_code").GetInt32());
        Assert.Equal("Zhejiang", hangzhou.GetProperty("content").GetProperty("address_detail").GetProperty("province").GetString());

        // Just past the /25, in no network, and an IPv6 address in an IPv4 database.
        foreach (var unknown in new[] { "198.51.100.128", "192.0.2.1", "2001:db8::1" })
        {
            var (s, body) = await LookUpAsync(svc, "?ip=" + Uri.EscapeDataString(unknown));
            // An address that is valid but not found is not an HTTP error: the reply is 200, and
            // status 1 in the body tells it from a hit, which has status 0.
            Assert.Equal((HttpStatusCode.OK, 1, "unknown"), (s, body.GetProperty("status").GetInt32(), City(body)));
        }

        foreach (var bad in new[] { "1", "300.1.1.1", "example.com", "203.0.113.9;1" })
        {
            var (s, body) = await LookUpAsync(svc, "?ip=" + Uri.EscapeDataString(bad));
            Assert.Equal(HttpStatusCode.BadRequest, s);
            Assert.Contains("error", body.GetProperty("message").GetString());
        }
    }

    [Theory, Sqlite]
    public async Task Without_an_ip_the_caller_is_located_by_its_connection_and_by_the_forwarded_address_only_from_a_trusted_proxy(Db db)
    {
        var cities = WriteCities();
        using var from2 = ApiClient.From("127.0.0.2");
        foreach (var (trusted, expected) in new[] { ("", "本机城"), ("127.0.0.2", "上海") })
        {
            await using var svc = await TestService.StartAsync(db, o =>
            {
                o.CityDatabase = cities;
                o.TrustedProxies = trusted;
            });
            // Without the header the connection's address is used in both rounds, so trusting a
            // proxy does not change how its own requests are located.
            Assert.Equal("本机城", City((await LookUpAsync(svc, "", from2)).Body));
            // From 127.0.0.1, which is in no network.
            Assert.Equal("unknown", City((await LookUpAsync(svc, "?ak=x")).Body));
            Assert.Equal(expected, City((await LookUpAsync(svc, "", from2, forwardedFor: "203.0.113.7")).Body));
        }
    }

    [Theory, Sqlite]
    public async Task No_database_or_an_unreadable_one_answers_unknown_and_an_access_key_when_set_is_checked(Db db)
    {
        var garbage = Path.Combine(_dir, "garbage.mmdb");
        // The file exists and can be opened, but its 300 zero bytes are not a city database. That
        // separates a failure to parse from a missing file.
        File.WriteAllBytes(garbage, new byte[300]);
        foreach (var file in new[] { "", garbage, Path.Combine(_dir, "missing.mmdb") })
        {
            await using var svc = await TestService.StartAsync(db, o => o.CityDatabase = file);
            var (status, body) = await LookUpAsync(svc, "?ip=203.0.113.9");
            Assert.Equal((HttpStatusCode.OK, 1, "unknown"), (status, body.GetProperty("status").GetInt32(), City(body)));
            // An empty setting means no database was asked for, so a log line naming the file is
            // expected only for the other two.
            if (file.Length > 0) Assert.Contains(svc.Log.Lines, l => l.Contains("City database") && l.Contains(Path.GetFileName(file)));
        }

        var cities = WriteCities();
        await using var keyed = await TestService.StartAsync(db, o =>
        {
            o.CityDatabase = cities;
            o.LocationAccessKey = "k0123456789abcdef0123456789abcdef";
        });
        // The first case has neither key nor address and would locate the caller if no key were
        // set. It gets 403 as well, so leaving out `ip` is no way round the key.
        foreach (var wrong in new[] { "", "?ak=nope&ip=203.0.113.9", "?ip=203.0.113.9" })
        {
            var (status, body) = await LookUpAsync(keyed, wrong);
            Assert.Equal(HttpStatusCode.Forbidden, status);
            Assert.Contains("error", body.GetProperty("message").GetString());
        }
        Assert.Equal("上海", City((await LookUpAsync(keyed, "?ak=k0123456789abcdef0123456789abcdef&ip=203.0.113.9")).Body));
    }
}
