using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvFramework;

/// <summary>
/// The protocol log's JSON: request fields and replies with the values of "Pwd", "SmsCode" and
/// "deviceIdentifier" members left out, also inside a reply's payload (a JSON text held in a string).
/// The device identifier is a secret like the password: the service knows the session by it alone.
/// </summary>
internal static class ProtoLog
{
    private const string Hidden = "***";

    private static readonly JsonSerializerOptions _json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions _writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly string[] _secrets = ["Pwd", "SmsCode", "deviceIdentifier"];

    public static bool IsSecret(string name) => _secrets.Any(s => name.Equals(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>The request's fields as a JSON object, in insertion order.</summary>
    public static string Fields(Dictionary<string, object?> dict)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, _writer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in dict)
            {
                w.WritePropertyName(key);
                if (value is null) w.WriteNullValue();
                else if (IsSecret(key)) w.WriteStringValue(Hidden);
                else if (value is bool b) w.WriteBooleanValue(b);
                else if (value is string s) w.WriteStringValue(s);
                // JSON has no NaN or infinity: such a value is logged as the text the form carries.
                else if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d)) w.WriteStringValue(FormFields.Text(value));
                else if (value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal) w.WriteRawValue(FormFields.Text(value));
                else w.WriteStringValue(FormFields.Text(value));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The callback record as JSON; the body bytes are left out, the text is masked.</summary>
    public static string Reply(HttpCallBackArgs args)
    {
        var o = new JsonObject { ["HasError"] = args.HasError, ["Value"] = Mask(args.Value) };
        return o.ToJsonString(_json);
    }

    /// <summary>
    /// <paramref name="text"/> with every secret member's value hidden. A text that is not JSON is
    /// kept only when it cannot hold a secret.
    /// </summary>
    public static string? Mask(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (!LooksLikeJson(text))
            return ContainsSecretName(text) ? $"({text.Length} characters withheld: not JSON)" : text;
        try
        {
            var node = JsonNode.Parse(text);
            return node is null ? text : Walk(node).ToJsonString(_json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return ContainsSecretName(text) ? $"({text.Length} characters withheld: not JSON)" : text;
        }
    }

    private static JsonNode Walk(JsonNode node)
    {
        if (node is JsonObject o)
        {
            foreach (var (key, value) in o.ToList())
            {
                if (value is null) continue;
                if (IsSecret(key)) o[key] = Hidden;
                else if (Inner(value) is { } masked) o[key] = masked;
            }
        }
        else if (node is JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
                if (a[i] is { } item && Inner(item) is { } masked) a[i] = masked;
        }
        return node;
    }

    // A string that holds JSON (the envelope's payload) is masked as JSON; objects and arrays in place.
    private static string? Inner(JsonNode value)
    {
        if (value is JsonValue v && v.TryGetValue<string>(out var s) && LooksLikeJson(s)) return Mask(s);
        if (value is JsonObject or JsonArray) Walk(value);
        return null;
    }

    private static bool LooksLikeJson(string text)
    {
        var t = text.AsSpan().TrimStart();
        return t.Length > 0 && t[0] is '{' or '[';
    }

    private static bool ContainsSecretName(string text) => _secrets.Any(s => text.Contains(s, StringComparison.OrdinalIgnoreCase));
}
