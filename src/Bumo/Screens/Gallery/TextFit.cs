using Stage.UI;

namespace OrvFramework;

/// <summary>Shortens a one-line text behind an ellipsis until it fits its width, keeping the part people read it by.</summary>
internal static class TextFit
{
    private const string Ellipsis = "…";

    /// <summary>
    /// Shows <paramref name="full"/> on <paramref name="text"/>, shortened to <paramref name="width"/> units if need be:
    /// a path keeps its end (the folder's own name), a name keeps its start and its last few characters (the extension).
    /// </summary>
    public static void Fit(Text text, string full, float width, bool isPath)
    {
        text.Content = full;
        if (width <= 0 || text.PreferredWidth <= width) return;
        var tail = isPath ? 0 : Math.Min(8, full.Length / 3);
        Func<int, string> shown = isPath
            ? n => Ellipsis + full[Start(full, full.Length - n)..]
            : n => full[..End(full, n)] + Ellipsis + full[Start(full, full.Length - tail)..];
        int lo = 0, hi = full.Length - tail;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            text.Content = shown(mid);
            if (text.PreferredWidth <= width) lo = mid;
            else hi = mid - 1;
        }
        text.Content = shown(lo);
    }

    // Cuts never split a surrogate pair.
    private static int Start(string s, int i) => i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) ? i + 1 : i;

    private static int End(string s, int i) => i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) ? i - 1 : i;
}
