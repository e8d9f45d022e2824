using System.Globalization;
using System.Text;

namespace OrvFramework;

/// <summary>Resolves backslash escapes written into log messages and table texts ("第一行\n第二行").</summary>
public static class TextEscapes
{
    /// <summary>
    /// Turns backslash escapes (<c>\n \r \t \0 \a \b \f \v \\ \" \'</c>, <c>\uXXXX</c>, <c>\xHH</c>)
    /// into their characters; an unknown or cut-off escape stays as written.
    /// </summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('\\') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                continue;
            }
            var next = text[i + 1];
            char? simple = next switch
            {
                'n' => '\n', 'r' => '\r', 't' => '\t', '0' => '\0', 'a' => '\a', 'b' => '\b',
                'f' => '\f', 'v' => '\v', '\\' => '\\', '"' => '"', '\'' => '\'',
                _ => null,
            };
            if (simple is { } s)
            {
                sb.Append(s);
                i++;
            }
            else if ((next == 'u' && TryHex(text, i + 2, 4, out var code)) || (next == 'x' && TryHex(text, i + 2, 2, out code)))
            {
                sb.Append((char)code);
                i += next == 'u' ? 5 : 3;
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool TryHex(string text, int start, int digits, out int value)
    {
        value = 0;
        if (start + digits > text.Length) return false;
        return int.TryParse(text.AsSpan(start, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }
}
