/*
 * Runs the location lookup inside an app against two real service hosts, one with a city database
 * written by the test and one with none. LookUp starts a search, runs the app until it ends and
 * returns how many times the end was announced; the tests then read the city found and the last
 * failure. Settings, the url field and the HasNetwork hook steer a lookup into a given outcome.
 * HasNetwork is static and outlives a test, so it is put back during cleanup.
 */
using Bumo.Service.Hosting;

namespace OrvFramework.Tests.Net.Location;

/// <summary>The location lookup against the real service on loopback, answering from a city database the test writes.</summary>
public sealed class LocationUtilTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-location-").FullName;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test runs.
    /// </summary>
    private BumoServiceHost _cities = null!, _noDatabase = null!;

    public async Task InitializeAsync()
    {
        var database = TestCities.Write(_dir);
        _cities = await Start("cities", database);
        _noDatabase = await Start("plain", "");
    }

    /// <summary>
    /// Each host gets a data folder of its own below the test's directory, so the two do not share
    /// files.
    /// </summary>
    private Task<BumoServiceHost> Start(string name, string database) => BumoServiceHost.StartAsync(new ServiceOptions
    {
        DataDir = Path.Combine(_dir, name),
        RateLimitPerSecond = 0,
        CityDatabase = database,
    });

    public async Task DisposeAsync()
    {
        await _cities.DisposeAsync();
        await _noDatabase.DisposeAsync();
        // The hosts are stopped before their data folders are deleted, and the static hook is
        // restored for the tests that follow.
        LocationUtil.HasNetwork = _network;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Read when the class is first used, before a test here has replaced the hook, so it holds the
    /// value to restore.
    /// </summary>
    private static readonly Func<bool> _network = LocationUtil.HasNetwork;

    /// <summary>Runs one lookup to its end and says how often it told of its end.</summary>
    private static int LookUp(NetApp app, Action<LocationUtil>? setUp = null)
    {
        var location = LocationUtil.Instance;
        setUp?.Invoke(location);
        var ended = 0;
        // Subscribed before the lookup starts, so its end cannot be missed.
        location.OnGetLocationDataOKEvent += () => ended++;
        location.GetLocationData();
        location.GetLocationData(); // a second ask while one runs starts nothing more
        app.WaitFor(() => !location.IsLookingUp, 30);
        // One more step gives a surplus announcement the chance to be counted.
        app.App.Step();
        return ended;
    }

    [Fact]
    public void The_city_of_the_callers_address_or_of_a_configured_one_is_kept_until_a_lookup_finds_another()
    {
        using var app = new NetApp(_cities.BaseUrl);
        Assert.Equal("unknown", LocationUtil.TheCurrentCity);
        Assert.Equal(_cities.BaseUrl + "/location/ip", LocationUtil.Instance.LookupUrl());
        Assert.Equal(LocationUtil.ObjectName, LocationUtil.Instance.SceneObject.Name);

        Assert.Equal(1, LookUp(app));
        Assert.Null(LocationUtil.Instance.LastFailure);
        Assert.Equal(TestCities.Loopback, LocationUtil.TheCurrentCity);
        Assert.Contains(TestCities.Loopback + " X:2.5 Y:1.25", app.App.LogText);

        var settings = app.App.Engine.Platform.Settings;
        settings.SetString(LocationUtil.IpKey, "203.0.113.80");
        settings.SetString(LocationUtil.AccessKeyKey, "k 1");
        // The key is escaped, so "k 1" becomes k%201, and ak stands before ip.
        Assert.Equal(_cities.BaseUrl + "/location/ip?ak=k%201&ip=203.0.113.80", LocationUtil.Instance.LookupUrl());
        Assert.Equal(1, LookUp(app));
        Assert.Equal(TestCities.Shanghai, LocationUtil.TheCurrentCity);

        // A failure afterwards leaves the city found.
        settings.SetString(LocationUtil.IpKey, "192.0.2.1");
        Assert.Equal(1, LookUp(app));
        Assert.Equal(LocationUtil.NotFoundFailure, LocationUtil.Instance.LastFailure);
        Assert.Equal(TestCities.Shanghai, LocationUtil.TheCurrentCity);
    }

    [Fact]
    public void Every_failure_ends_the_lookup_says_why_and_finds_no_city()
    {
        File.WriteAllText(Path.Combine(_dir, "error.json"), """{"status":1,"message":"Internal ERROR"}""");
        File.WriteAllText(Path.Combine(_dir, "garbled.json"), "<html>not a reply</html>");
        var closedPort = LoopbackServer.FreePort();
        (string Case, string BaseUrl, string? Url, string? Ip, string Failure)[] cases =
        [
            ("no database", _noDatabase.BaseUrl, null, null, LocationUtil.NotFoundFailure),
            ("an address in no network", _cities.BaseUrl, null, "198.51.100.1", LocationUtil.NotFoundFailure),
            ("a malformed address: an error status", _cities.BaseUrl, null, "1", LocationUtil.NetworkFailure),
            ("a reply that says error", _cities.BaseUrl, new Uri(Path.Combine(_dir, "error.json")).AbsoluteUri, null, LocationUtil.RefusedFailure),
            ("a reply that is no reply", _cities.BaseUrl, new Uri(Path.Combine(_dir, "garbled.json")).AbsoluteUri, null, LocationUtil.UnreadableFailure),
            ("nobody listening", $"http://127.0.0.1:{closedPort}", null, null, LocationUtil.NetworkFailure),
        ];
        foreach (var (name, baseUrl, url, ip, failure) in cases)
        {
            // A new app for each case starts again with the city unknown and without the previous
            // case's IP setting.
            using var app = new NetApp(baseUrl);
            if (ip is not null) app.App.Engine.Platform.Settings.SetString(LocationUtil.IpKey, ip);
            Assert.Equal(1, LookUp(app, l => l.url = url ?? ""));
            // Assert.True is used so that the message can name the failing case and include the
            // log.
            Assert.True(failure == LocationUtil.Instance.LastFailure, $"{name}: {LocationUtil.Instance.LastFailure}\n{app.App.LogText}");
            Assert.Equal("unknown", LocationUtil.TheCurrentCity);
            Assert.Contains(app.Errors, e => e.Contains(failure));
        }
    }

    [Fact]
    public void Without_a_network_the_lookup_waits_its_bound_and_then_fails_clearly()
    {
        using var app = new NetApp(_cities.BaseUrl);
        LocationUtil.HasNetwork = () => false;
        var start = app.App.Engine.Time.Time;
        Assert.Equal(1, LookUp(app, l => l.NetworkWaitSeconds = 5));
        Assert.Equal(LocationUtil.NoNetworkFailure, LocationUtil.Instance.LastFailure);
        // The wait is measured on the app's clock, with up to one second of slack. The five log
        // entries match one message for each second waited.
        Assert.InRange(app.App.Engine.Time.Time - start, 5, 6);
        Assert.Equal(5, app.App.Engine.Log.Entries.Count(e => e.Text == "正在连接网络"));

        // The network comes back during the wait: the lookup goes on and finds the city.
        LocationUtil.HasNetwork = () => app.App.Engine.Time.Time > start + 7;
        Assert.Equal(1, LookUp(app));
        Assert.Equal(TestCities.Loopback, LocationUtil.TheCurrentCity);
    }

    /// <summary>
    /// Each UTF-16 unit becomes the letter u and four lower-case hex digits, without a backslash: A
    /// is 0x41 and gives u0041. The drum lies outside the basic plane, so it takes two units, d83e
    /// and dd41, which must join again on the way back.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("中A", "u4e2du0041")]
    [InlineData("🥁 x", "ud83eudd41u0020u0078")]
    public void The_unicode_escape_form_is_four_hex_digits_per_unit_and_round_trips(string text, string escaped)
    {
        Assert.Equal(escaped, LocationUtil.StringUnicodeHelper.String2Unicode(text));
        Assert.Equal(text, LocationUtil.StringUnicodeHelper.Unicode2String(escaped));
    }
}
