/*
 * Turns the table of hashed names and encrypted blobs into JSON bytes and back, without touching
 * the disk or any key. FileCredentialStore saves with Write and loads with Read, so the two must
 * agree on property names and version number. Bad JSON or an unexpected layout leaves Read as
 * InvalidDataException, which the store catches to set the file aside.
 */
using System.Text.Json;

namespace Stage.Platform;

/// <summary>File layout: <c>{"version":1,"entries":{"hashed name":"base64 nonce|tag|ciphertext"}}</c>.</summary>
internal static class CredentialsFile
{
    public static byte[] Write(Dictionary<string, byte[]> entries)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its buffered text into the stream, so this block must close
        // before ToArray.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("entries");
            foreach (var (id, blob) in entries) json.WriteBase64String(id, blob);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static void Read(byte[] bytes, Dictionary<string, byte[]> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetDouble() != 1
                || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("unexpected layout");
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String || !entry.Value.TryGetBytesFromBase64(out var blob))
                    throw new InvalidDataException("an entry is not base64 text");
                // Entries land here as they are parsed, so a later throw leaves earlier ones
                // behind for the caller to clear; a repeated name keeps its last value.
                into[entry.Name] = blob;
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }
    }
}
