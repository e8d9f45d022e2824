using System.Globalization;

namespace Bumo.Service.Location;

/// <summary>
/// Reads a city record in either layout a city database comes in: MaxMind's nested one
/// (<c>city.names</c>, <c>subdivisions</c>, <c>location</c>) or the flat one of the freely
/// distributed files (<c>city</c>, <c>state1</c>, <c>country_code</c>, <c>latitude</c>).
/// </summary>
internal static class CityRecords
{
    // Chinese first: the app's screens are in Chinese.
    private static readonly string[] _languages = ["zh-CN", "en"];

    public static CityPlace? Read(IDictionary<string, object> record)
    {
        var city = Name(Get(record, "city"));
        if (city.Length == 0) return null;
        var province = Name(Get(record, "state1"));
        if (province.Length == 0 && Get(record, "subdivisions") is IList<object> { Count: > 0 } subdivisions)
            province = Name(subdivisions[0]);
        var country = Name(Get(record, "country_code"));
        if (country.Length == 0 && Get(record, "country") is IDictionary<string, object> c)
            country = Get(c, "iso_code") as string ?? Name(c);
        var location = Get(record, "location") as IDictionary<string, object> ?? record;
        var code = Get(record, "city") is IDictionary<string, object> cityMap ? Number(Get(cityMap, "geoname_id")) : 0;
        return new CityPlace(country, province, city, (int)Math.Clamp(code, 0, int.MaxValue),
            Number(Get(location, "latitude")), Number(Get(location, "longitude")));
    }

    private static object? Get(IDictionary<string, object> map, string key) => map.TryGetValue(key, out var value) ? value : null;

    // A plain string, or a map with "names" by language.
    private static string Name(object? value)
    {
        if (value is string s) return s;
        if (value is not IDictionary<string, object> map) return "";
        if (Get(map, "names") is not IDictionary<string, object> names) return "";
        foreach (var language in _languages)
            if (names.TryGetValue(language, out var n) && n is string { Length: > 0 } name) return name;
        return names.Values.OfType<string>().FirstOrDefault() ?? "";
    }

    private static double Number(object? value) => value switch
    {
        null => 0,
        IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
        _ => 0,
    };
}
