using System.Text.Json;

namespace OrvFramework;

// The lookup's reply records; member names are the service's.
#pragma warning disable IDE1006

public sealed class ResponseBody
{
    public string? address { get; set; }
    public Content? content { get; set; }
    public int status { get; set; }

    /// <summary>The reply read from JSON; null when it is not a reply object.</summary>
    public static ResponseBody? Read(string text)
    {
        try { return JsonSerializer.Deserialize<ResponseBody>(text, _options); }
        catch (JsonException) { return null; }
    }

    // A number where text belongs (or the reverse) is the service's slip, not a failed lookup.
    private static readonly JsonSerializerOptions _options = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        MaxDepth = 8,
    };
}

public sealed class Content
{
    public string? address { get; set; }
    public Address_Detail? address_detail { get; set; }
    public Point? point { get; set; }
}

public sealed class Address_Detail
{
    public string? city { get; set; }
    public string? district { get; set; }
    public string? province { get; set; }
    public string? street { get; set; }
    public string? street_number { get; set; }
    public int city_code { get; set; }
}

public sealed class Point
{
    public string? x { get; set; }
    public string? y { get; set; }
}
