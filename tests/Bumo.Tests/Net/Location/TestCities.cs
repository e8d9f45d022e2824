using Bumo.Service.Tests.Support;

namespace OrvFramework.Tests.Net.Location;

/// <summary>A city database for the real service: this machine's loopback address and one documentation network.</summary>
internal static class TestCities
{
    public const string Loopback = "测试城";
    public const string Shanghai = "上海";

    public static string Write(string dir)
    {
        var path = Path.Combine(dir, "cities.mmdb");
        CityDatabaseWriter.Write(path,
            ("127.0.0.1/32", new Dictionary<string, object> { ["city"] = Loopback, ["latitude"] = 1.25, ["longitude"] = 2.5 }),
            ("203.0.113.0/24", new Dictionary<string, object> { ["city"] = Shanghai, ["state1"] = "上海市", ["latitude"] = 31.2222, ["longitude"] = 121.4581 }));
        return path;
    }
}
