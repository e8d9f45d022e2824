using System.Globalization;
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
        var text = TextEscapes.Unescape(message);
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
}
