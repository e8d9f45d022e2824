/*
 * Converts the settings dictionary to and from JSON bytes, without touching the disk itself.
 * Settings passes its SettingValue entries to Write when saving and fills its dictionary from Read
 * when loading. Read has to accept every shape Write produces, so a change to one needs a matching
 * change in the other. A single bad entry makes Read throw InvalidDataException for the whole
 * file, and Settings then tries to set that file aside and starts empty.
 */
using System.Globalization;
using System.Text.Json;

namespace Stage.Platform;

internal enum SettingKind { Int, Float, String }

/// <summary>
/// Only the field named by Kind carries the value; the others stay at their defaults, so record
/// equality lets Settings.Set skip a save when nothing changed.
/// </summary>
internal readonly record struct SettingValue(SettingKind Kind, int Int = 0, float Float = 0, string? Text = null);

/// <summary>
/// The settings file format: <c>{"version":1,"values":{"key":{"int":3},"other":{"string":"x"}}}</c>.
/// Each value names its kind so an int stays an int across a restart.
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// Read rejects any other number, so raising this makes existing files count as unreadable
    /// unless Read also learns the old format.
    /// </summary>
    private const int Version = 1;

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is copied.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("values");
            // Sorting makes the output independent of the dictionary's insertion order.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int: json.WriteNumber("int", value.Int); break;
                    // JSON numbers cannot hold NaN or infinities; those are written as text.
                    case SettingKind.Float when float.IsFinite(value.Float): json.WriteNumber("float", value.Float); break;
                    // Gives "NaN", "Infinity" or "-Infinity", which TryReadFloat parses back with
                    // the same culture.
                    case SettingKind.Float: json.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture)); break;
                    default: json.WriteString("string", value.Text); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses a settings file; throws InvalidDataException with the reason when it is malformed.</summary>
    public static Dictionary<string, SettingValue> Read(byte[] bytes)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new InvalidDataException($"not valid JSON ({e.Message})", e); }
        using (document)
        {
            var root = document.RootElement;
            // The kind tests come first because TryGetProperty and TryGetInt32 throw on elements
            // of another kind.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != Version)
                throw new InvalidDataException($"missing or unsupported version (expected {Version})");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("missing \"values\" object");
            var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            // When a key occurs twice, the later entry wins.
            foreach (var entry in values.EnumerateObject())
                result[entry.Name] = ReadValue(entry);
            return result;
        }
    }

    private static SettingValue ReadValue(JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Object)
        {
            using var props = entry.Value.EnumerateObject();
            if (props.MoveNext())
            {
                // Copied before the next MoveNext, which moves Current on; {"int":3,"float":1}
                // then has a second property and is refused.
                var (kind, value) = (props.Current.Name, props.Current.Value);
                var single = !props.MoveNext();
                if (single && kind == "int" && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
                    return new SettingValue(SettingKind.Int, Int: i);
                if (single && kind == "float" && TryReadFloat(value, out var f))
                    return new SettingValue(SettingKind.Float, Float: f);
                if (single && kind == "string" && value.ValueKind == JsonValueKind.String)
                    return new SettingValue(SettingKind.String, Text: value.GetString());
            }
        }
        throw new InvalidDataException($"value of \"{entry.Name}\" is not one int, float or string");
    }

    private static bool TryReadFloat(JsonElement value, out float f)
    {
        f = 0;
        // Numbers must be finite, so 1e39 is refused; text must parse to a non-finite value, so
        // "NaN" passes and "1.5" does not.
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetSingle(out f) && float.IsFinite(f),
            JsonValueKind.String => float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f),
            _ => false,
        };
    }
}
