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
        if (!Color.TryParseHex(value, out color)) return false;
        length = end + 1;
        return true;
    }
}
