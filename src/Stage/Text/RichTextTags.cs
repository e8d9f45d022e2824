using System.Globalization;

namespace Stage.Text;

/// <summary>
/// Reads the colour tags of rich text: &lt;color=#rrggbb&gt; or #rrggbbaa (quotes allowed) and
/// &lt;/color&gt;. Anything else that starts with '&lt;' is ordinary text. Allocates nothing.
/// </summary>
public static class RichTextTags
{
    /// <summary>
    /// At <paramref name="start"/> (a '&lt;'), reads an opening colour tag (<paramref name="closing"/>
    /// false, <paramref name="color"/> set) or a closing one; <paramref name="length"/> is the tag's length.
    /// False when no colour tag starts there.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<char> text, int start, out int length, out bool closing, out Color color)
    {
        length = 0;
        closing = false;
        color = default;
        var s = text[start..];
        if (s.StartsWith("</color>", StringComparison.OrdinalIgnoreCase))
        {
            closing = true;
            length = 8;
            return true;
        }
        if (!s.StartsWith("<color=", StringComparison.OrdinalIgnoreCase)) return false;
        var end = s.IndexOf('>');
        if (end < 0) return false;
        var value = s[7..end];
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
        if (!TryParseHex(value, out color)) return false;
        length = end + 1;
        return true;
    }

    /// <summary>Parses "#rrggbb" (opaque) or "#rrggbbaa" from a span.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length is not (7 or 9) || hex[0] != '#') return false;
        if (!uint.TryParse(hex[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 7) v = (v << 8) | 0xff;
        color = new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    /// <summary><paramref name="text"/> without its colour tags (what a reader sees), for logs and tests.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        var depth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryRead(text, i, out var len, out var closing, out _) && (!closing || depth > 0))
            {
                depth += closing ? -1 : 1;
                i += len - 1;
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
