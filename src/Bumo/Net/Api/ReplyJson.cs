using System.Globalization;
using System.Text.Json;

namespace OrvFramework;

/// <summary>A reply that cannot be read: not JSON, not an object, a member missing or of the wrong kind, a number that does not parse.</summary>
public sealed class ReplyFormatException(string message) : Exception(message);

/// <summary>
/// Reads reply payloads: scalar members by name as text (a JSON string's content, a number's
/// decimal text), list items by position. Every fault is a <see cref="ReplyFormatException"/>.
/// </summary>
internal static class ReplyJson
{
    private static readonly JsonSerializerOptions _items = new() { IncludeFields = true };

    /// <summary>The payload as a JSON object; null for null or empty text.</summary>
    public static JsonElement? Query(string? value) => string.IsNullOrEmpty(value) ? null : Parse(value);

    /// <summary>
    /// An action reply: <paramref name="isSuccess"/> only when "IsSuccess" reads as the text "1";
    /// otherwise <paramref name="msgCode"/> is read. Returns the payload to read the other members from on success.
    /// </summary>
    public static JsonElement? Action(string? value, out bool isSuccess, out int msgCode)
    {
        isSuccess = false;
        msgCode = 0;
        if (Query(value) is not { } o) return null;
        if (Text(o, "IsSuccess") == "1")
        {
            isSuccess = true;
            return o;
        }
        msgCode = Int(o, "MsgCode");
        return null;
    }

    public static JsonElement Parse(string value)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(value);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ReplyFormatException("the reply is not JSON: " + e.Message);
        }
        return root.ValueKind == JsonValueKind.Object ? root : throw new ReplyFormatException($"the reply is a JSON {root.ValueKind}, not an object");
    }

    /// <summary>The member as text; null for a JSON null. Missing members, objects and arrays are faults.</summary>
    public static string? Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) throw new ReplyFormatException($"the reply has no member \"{name}\"");
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => null,
            _ => throw new ReplyFormatException($"the member \"{name}\" is a JSON {v.ValueKind}, not a value"),
        };
    }

    /// <summary>A string member that must hold text (the envelope's payload): a JSON string or null.</summary>
    public static string? Payload(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) throw new ReplyFormatException($"the reply has no member \"{name}\"");
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw new ReplyFormatException($"the member \"{name}\" is a JSON {v.ValueKind}, not a string"),
        };
    }

    public static int Int(JsonElement o, string name) =>
        int.TryParse(Text(o, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw NotA(name, "32-bit integer");

    public static long Long(JsonElement o, string name) =>
        long.TryParse(Text(o, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw NotA(name, "64-bit integer");

    public static ushort UShort(JsonElement o, string name) =>
        ushort.TryParse(Text(o, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw NotA(name, "16-bit unsigned integer");

    /// <summary>An array of integers that newer services add to a reply; null when the member is missing.</summary>
    public static long[]? OptionalLongs(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw NotA(name, "array");
        var a = new long[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray())
            a[i++] = e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) ? n : throw NotA(name, "array of 64-bit integers");
        return a;
    }

    /// <summary>true or false in any letter case, as text or as a JSON boolean.</summary>
    public static bool Bool(JsonElement o, string name) =>
        bool.TryParse(Text(o, name), out var b) ? b : throw NotA(name, "boolean");

    /// <summary>
    /// The first <paramref name="count"/> members of the payload, whatever their names, each mapped
    /// onto <typeparamref name="T"/> by member names; empty when the count is 0 or less.
    /// </summary>
    public static List<T> Items<T>(JsonElement o, int count)
    {
        var list = new List<T>();
        if (count <= 0) return list;
        foreach (var member in o.EnumerateObject())
        {
            if (list.Count == count) break;
            list.Add(Item<T>(member));
        }
        return list.Count == count ? list : throw new ReplyFormatException($"the reply announces {count} items and holds {list.Count} members");
    }

    private static T Item<T>(JsonProperty member)
    {
        try
        {
            return member.Value.Deserialize<T>(_items) ?? throw new ReplyFormatException($"item \"{member.Name}\" is null");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            throw new ReplyFormatException($"item \"{member.Name}\" is not a {typeof(T).Name}: {e.Message}");
        }
    }

    private static ReplyFormatException NotA(string name, string kind) => new($"the member \"{name}\" is not a {kind}");
}
