using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Bumo.Service.Wire;

/// <summary>The reply envelope: on success <see cref="Value"/> is the JSON text of the reply record.</summary>
public sealed record Envelope(bool HasError, int ErrorCode, string? Value);

/// <summary>Builds envelopes. Member names are the app's, verbatim (PascalCase and the odd spellings).</summary>
public static class Reply
{
    /// <summary>Names kept as declared; text unescaped beyond what JSON needs (replies are never embedded in HTML).</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static Ok<Envelope> Error(int code) => TypedResults.Ok(new Envelope(true, code, null));

    /// <summary>A query reply: the record's members, in declaration order.</summary>
    public static Ok<Envelope> Query<T>(T record) => TypedResults.Ok(new Envelope(false, 0, JsonSerializer.Serialize(record, Json)));

    /// <summary>
    /// A list reply: the items first, by position (the reader takes member i as item i, whatever its
    /// name), then the other members (counts, totals, current ids) in the order given.
    /// </summary>
    public static Ok<Envelope> List<T>(IReadOnlyList<T> items, params (string Name, JsonNode? Value)[] tail) => Payload(w =>
    {
        for (int i = 0; i < items.Count; i++)
        {
            WriteItemName(w, i);
            JsonSerializer.Serialize(w, items[i], Json);
        }
        WriteTail(w, tail);
    });

    /// <summary>An item as <see cref="List{T}"/> writes it, rendered once for replies that repeat it.</summary>
    public static byte[] Rendered<T>(T item) => JsonSerializer.SerializeToUtf8Bytes(item, Json);

    /// <summary><see cref="List{T}"/> of items rendered by <see cref="Rendered{T}"/>.</summary>
    public static Ok<Envelope> RenderedList(IReadOnlyList<byte[]> items, params (string Name, JsonNode? Value)[] tail) => Payload(w =>
    {
        for (int i = 0; i < items.Count; i++)
        {
            WriteItemName(w, i);
            w.WriteRawValue(items[i], skipInputValidation: true);
        }
        WriteTail(w, tail);
    });

    private static void WriteItemName(Utf8JsonWriter w, int i)
    {
        Span<char> name = stackalloc char[11];
        i.TryFormat(name, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        w.WritePropertyName(name[..n]);
    }

    /// <summary>An action that succeeded: "IsSuccess" 1 (the reader wants the text "1"), then the members.</summary>
    public static Ok<Envelope> Success(object? members = null) => Payload(w =>
    {
        w.WriteNumber("IsSuccess", 1);
        w.WriteNumber("MsgCode", 0);
        if (members is null) return;
        using var doc = JsonSerializer.SerializeToDocument(members, members.GetType(), Json);
        foreach (var p in doc.RootElement.EnumerateObject())
            p.WriteTo(w);
    });

    /// <summary>An action that was refused: "IsSuccess" 0 and the code whose text the app shows.</summary>
    public static Ok<Envelope> Refused(int msgCode) => Payload(w =>
    {
        w.WriteNumber("IsSuccess", 0);
        w.WriteNumber("MsgCode", msgCode);
    });

    private static void WriteTail(Utf8JsonWriter w, (string Name, JsonNode? Value)[] tail)
    {
        foreach (var (name, value) in tail)
        {
            w.WritePropertyName(name);
            if (value is null) w.WriteNullValue();
            else value.WriteTo(w, Json);
        }
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;

    // Written straight to one reused buffer per thread: building a node tree and then its text was a
    // large part of a list reply's allocations.
    private static Ok<Envelope> Payload(Action<Utf8JsonWriter> members)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Json.Encoder, SkipValidation = true }))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return TypedResults.Ok(new Envelope(false, 0, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan)));
    }
}
