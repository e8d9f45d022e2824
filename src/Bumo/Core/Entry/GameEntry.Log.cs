using System.Globalization;
using System.Text;
using Stage;

namespace OrvFramework;

public sealed partial class GameEntry
{
    /// <summary>
    /// Writes an information line: escapes such as <c>\n</c> in <paramref name="message"/> are
    /// turned into their characters, <paramref name="args"/> (if any) are formatted in, and
    /// PROCEDURE and RESOURCE lines are wrapped in their colour tag.
    /// </summary>
    public static void Log(LogCategory category, string message, params object?[] args)
    {
        var text = Unescape(message ?? "");
        if (args is { Length: > 0 }) text = SafeFormat(text, args);
        var wrapper = category switch
        {
            LogCategory.PROCEDURE => "<color=#ffffff>{0}</color>",
            LogCategory.RESOURCE => "<color=#ace44a>{0}</color>",
            _ => null,
        };
        if (wrapper is not null) text = string.Format(CultureInfo.InvariantCulture, wrapper, text);
        Write(LogLevel.Info, text);
    }

    /// <summary>Writes an error line; <paramref name="args"/>, when given, are formatted into <paramref name="message"/>. No escape processing.</summary>
    public static void LogError(string message, params object?[] args)
    {
        var text = message ?? "";
        if (args is { Length: > 0 }) text = SafeFormat(text, args);
        Write(LogLevel.Error, text);
    }

    private static void Write(LogLevel level, string text)
    {
        if (Engine.CurrentOrNull is { } engine) engine.Log.Write(level, text);
        else Console.WriteLine(text);
    }

    // A message whose braces do not match its arguments is still written, unformatted, rather than thrown.
    private static string SafeFormat(string text, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    /// <summary>
    /// Turns backslash escapes (<c>\n \r \t \0 \a \b \f \v \\ \" \'</c>, <c>\uXXXX</c>, <c>\xHH</c>)
    /// into their characters; an unknown or cut-off escape stays as written.
    /// </summary>
    internal static string Unescape(string text)
    {
        if (text.IndexOf('\\') < 0) return text;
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
