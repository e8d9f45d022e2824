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
    public static Ok<Envelope> Query<T>(T record) => Payload(JsonSerializer.SerializeToNode(record, Json)!.AsObject());

    /// <summary>
    /// A list reply: the items first, by position (the reader takes member i as item i, whatever its
    /// name), then the other members (counts, totals, current ids) in the order given.
    /// </summary>
    public static Ok<Envelope> List<T>(IReadOnlyList<T> items, params (string Name, JsonNode? Value)[] tail)
    {
        var o = new JsonObject();
        for (int i = 0; i < items.Count; i++)
            o[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = JsonSerializer.SerializeToNode(items[i], Json);
        foreach (var (name, value) in tail) o[name] = value;
        return Payload(o);
    }

    /// <summary>An action that succeeded: "IsSuccess" 1 (the reader wants the text "1"), then the members.</summary>
    public static Ok<Envelope> Success(object? members = null)
    {
        var o = new JsonObject { ["IsSuccess"] = 1, ["MsgCode"] = 0 };
        if (members is not null)
            foreach (var (k, v) in JsonSerializer.SerializeToNode(members, members.GetType(), Json)!.AsObject().ToList())
                o[k] = v?.DeepClone();
        return Payload(o);
    }

    /// <summary>An action that was refused: "IsSuccess" 0 and the code whose text the app shows.</summary>
    public static Ok<Envelope> Refused(int msgCode) =>
        Payload(new JsonObject { ["IsSuccess"] = 0, ["MsgCode"] = msgCode });

    private static Ok<Envelope> Payload(JsonObject o) =>
        TypedResults.Ok(new Envelope(false, 0, o.ToJsonString(Json)));
}
