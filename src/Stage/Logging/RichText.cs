/*
 * Removes colour tags from text or turns them into terminal escapes, with one shared pattern
 * deciding for both what counts as a tag; whatever it does not match stays in the text as written.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Stage;

/// <summary>The rich-text colour tags of log lines and texts: <c>&lt;color=#rrggbb&gt;...&lt;/color&gt;</c>.</summary>
public static partial class RichText
{
    /// <summary>The text without colour tags.</summary>
    public static string Strip(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;

    /// <summary>The text with colour tags turned into 24-bit ANSI colour escapes for a terminal.</summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains('<')) return text;
        var sb = new StringBuilder(text.Length + 16);
        // Codes of the tags still open, innermost on top; a closing tag that finds this empty is
        // dropped without output.
        var colours = new Stack<string>();
        var last = 0;
        foreach (Match m in TagPattern().Matches(text))
        {
            sb.Append(text, last, m.Index - last);
            last = m.Index + m.Length;
            if (m.Groups["hex"].Success)
            {
                var hex = m.Groups["hex"].Value;
                var code = $"\u001b[38;2;{Channel(hex, 0)};{Channel(hex, 2)};{Channel(hex, 4)}m";
                colours.Push(code);
                sb.Append(code);
            }
            else if (colours.Count > 0)
            {
                colours.Pop();
                // Returns to the enclosing colour: when green closes inside red, red's code is
                // sent again, and only the outermost close resets.
                sb.Append(colours.Count > 0 ? colours.Peek() : "\u001b[0m");
            }
        }
        sb.Append(text, last, text.Length - last);
        // An unclosed tag would otherwise colour whatever the terminal prints next.
        if (colours.Count > 0) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    private static int Channel(string hex, int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>
    /// An eight-digit colour matches too, but its last two digits stay outside the group and are
    /// ignored.
    /// </summary>
    [GeneratedRegex("<color=#(?<hex>[0-9a-fA-F]{6})(?:[0-9a-fA-F]{2})?>|</color>")]
    private static partial Regex TagPattern();
}
