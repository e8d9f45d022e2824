using System.Globalization;
using System.Text;

namespace OrvFramework;

/// <summary>Resolves backslash escapes written into table texts ("第一行\n第二行").</summary>
public static class TextEscapes
{
    /// <summary>
    /// Turns \n, \t, \r, \0, \a, \b, \f, \v, \\, \", \' and \uXXXX into the characters they stand for.
    /// An unknown or incomplete escape is kept as written, so no text makes this fail.
    /// </summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('\\')) return text ?? "";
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
            char? resolved = next switch
            {
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                '0' => '\0',
                'a' => '\a',
                'b' => '\b',
                'f' => '\f',
                'v' => '\v',
                '\\' => '\\',
                '"' => '"',
                '\'' => '\'',
                _ => null,
            };
            if (resolved is { } r)
            {
                sb.Append(r);
                i++;
            }
            else if (next == 'u' && i + 5 < text.Length
                && ushort.TryParse(text.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                sb.Append((char)code);
                i += 5;
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
