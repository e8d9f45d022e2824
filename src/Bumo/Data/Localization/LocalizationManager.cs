using System.Globalization;

namespace OrvFramework;

/// <summary>Looks texts up in the localization table of the current language.</summary>
public sealed class LocalizationManager : ManagerBase
{
    /// <summary>
    /// The text of <paramref name="key"/> with {0}, {1}, ... replaced by <paramref name="args"/>; null when
    /// the key is missing (never the key itself). A pattern that does not fit its arguments is logged
    /// and returned unformatted.
    /// </summary>
    public string? GetString(string key, params object?[] args)
    {
        var texts = GameEntry.DataTable?.DataTableManager?.Localization.LocalizationDict;
        if (key is null || texts is null || !texts.TryGetValue(key, out var pattern)) return null;
        if (args is not { Length: > 0 }) return pattern;
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            GameEntry.LogError("文本 {0} 的格式与参数不符", key);
            return pattern;
        }
    }
}
