/*
 * Checks how locale names become a SystemLanguage, and where the name comes from. FromName is
 * tested with single names, and Detect with a host system, a UI culture and a set of environment
 * variables.
 */
using System.Globalization;
using Stage.Platform;

namespace Stage.Tests.Platform;

public class SystemLanguagesTests
{
    /// <summary>
    /// For Chinese the script tag outranks the region: zh-Hans-HK is simplified and zh-Hant-CN is
    /// traditional. Without a script the region decides, and bare zh is simplified. Letter case,
    /// the encoding after the dot and the modifier after @ make no difference.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-CN", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("JA_jp", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("es_MX", SystemLanguage.Spanish)]
    [InlineData("ru_RU", SystemLanguage.Russian)]
    [InlineData("it_IT", SystemLanguage.Italian)]
    [InlineData("sv_SE", SystemLanguage.Unknown)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Maps_locale_names(string name, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromName(name));
    }

    /// <summary>
    /// The culture differs from the expected language wherever a variable should win, so a wrong
    /// source shows up. In the first row eo is not recognised and de is taken next. LANG=C names no
    /// language, so that row falls back to the culture, fr-FR.
    /// </summary>
    public static TheoryData<HostOs, string, (string, string)[], SystemLanguage> DetectCases => new()
    {
        // LANGUAGE is a list; the first recognised entry wins over LC_ALL and LANG.
        { HostOs.Linux, "en-US", [("LANGUAGE", "eo:de:fr"), ("LC_ALL", "ja_JP.UTF-8"), ("LANG", "ko_KR")], SystemLanguage.German },
        { HostOs.Linux, "en-US", [("LC_ALL", "zh_TW.UTF-8"), ("LANG", "ko_KR")], SystemLanguage.ChineseTraditional },
        { HostOs.Linux, "en-US", [("LC_MESSAGES", "it_IT"), ("LANG", "ko_KR")], SystemLanguage.Italian },
        { HostOs.Linux, "fr-FR", [("LANG", "C")], SystemLanguage.French },
        { HostOs.MacOS, "zh-Hans", [], SystemLanguage.ChineseSimplified },
        // Windows has no locale variables; the UI culture decides.
        { HostOs.Windows, "ja-JP", [("LANG", "de_DE")], SystemLanguage.Japanese },
        { HostOs.Linux, "", [], SystemLanguage.Unknown },
    };

    [Theory]
    [MemberData(nameof(DetectCases))]
    public void Detect_prefers_unix_locale_variables(HostOs os, string culture, (string, string)[] variables, SystemLanguage expected)
    {
        var env = FakeEnvironment.Make(os, "/home/u", variables);
        // An empty name gives the invariant culture, which maps to Unknown.
        Assert.Equal(expected, SystemLanguages.Detect(CultureInfo.GetCultureInfo(culture), env));
    }
}
