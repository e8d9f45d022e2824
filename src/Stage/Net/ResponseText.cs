using System.Net.Http.Headers;
using System.Text;

namespace Stage.Net;

/// <summary>Turns a response body into text using the charset its content type names.</summary>
internal static class ResponseText
{
    public static string Decode(byte[] body, string? contentType)
    {
        var encoding = EncodingOf(contentType);
        // A byte order mark is framing, not text.
        var preamble = encoding.Preamble;
        var start = body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, start, body.Length - start);
    }

    private static Encoding EncodingOf(string? contentType)
    {
        if (contentType is null || !MediaTypeHeaderValue.TryParse(contentType, out var media)) return Encoding.UTF8;
        var charset = media.CharSet?.Trim('"', '\'', ' ');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; } // unknown names fall back rather than fail the read
    }
}
