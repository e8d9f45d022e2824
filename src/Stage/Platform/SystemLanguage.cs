using System.Globalization;

namespace Stage.Platform;

/// <summary>Languages the program can tell apart; Unknown for any other or none.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Russian,
    Portuguese,
    Italian,
}

/// <summary>Finds the user's interface language.</summary>
public static class SystemLanguages
{
    // Message language precedence of Unix programs: LANGUAGE (a list), then LC_ALL, LC_MESSAGES, LANG.
    private static readonly string[] _unixVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The language of this user: the locale environment on Unix first, then the current UI culture.</summary>
    public static SystemLanguage Detect() => Detect(CultureInfo.CurrentUICulture, PlatformEnvironment.Current);

    /// <summary>As <see cref="Detect()"/>, with the culture and environment given; the first recognised language wins.</summary>
    public static SystemLanguage Detect(CultureInfo uiCulture, PlatformEnvironment environment)
    {
        if (environment.IsUnix)
        {
            foreach (var variable in _unixVariables)
            {
                var value = environment.GetVariable(variable);
                if (string.IsNullOrEmpty(value)) continue;
                foreach (var name in value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var language = FromName(name);
                    if (language != SystemLanguage.Unknown) return language;
                }
            }
        }
        return FromName(uiCulture.Name);
    }

    /// <summary>
    /// Maps a locale name such as "fr_FR.UTF-8", "pt-BR", "zh_TW" or "zh-Hans" to a language. Chinese is
    /// Traditional for Hant, TW, HK and MO and Simplified otherwise. "C", "POSIX" and unknown names give Unknown.
    /// </summary>
    public static SystemLanguage FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        // Drop the codeset and modifier: "zh_TW.UTF-8@radical" -> "zh_TW".
        var end = name.IndexOfAny(['.', '@']);
        var parts = (end >= 0 ? name[..end] : name).Split('_', '-');
        return parts[0].ToLowerInvariant() switch
        {
            "en" => SystemLanguage.English,
            "zh" => IsTraditional(parts) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            _ => SystemLanguage.Unknown,
        };
    }

    private static bool IsTraditional(string[] parts)
    {
        // A script subtag decides before the region: zh-Hans-HK is simplified.
        foreach (var part in parts.AsSpan(1))
        {
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return false;
        }
        foreach (var part in parts.AsSpan(1))
            if (part.ToUpperInvariant() is "TW" or "HK" or "MO") return true;
        return false;
    }
}
