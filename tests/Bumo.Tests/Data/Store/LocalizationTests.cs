/*
 * Checks how the language is chosen and how texts are looked up. The choice itself is a static
 * function tested without an engine; the other tests run the launch scene and listen for the
 * table-loaded event, since LoadData finishes some steps after the call. Texts can be read only
 * once that event has arrived.
 */
using Stage.Platform;

namespace OrvFramework.Tests.Data.Store;

public sealed class LocalizationTests
{
    /// <summary>
    /// Both Chinese scripts map to the one Chinese table. German and Unknown are tried with the
    /// current language passed in, and it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, Language.Chinese, Language.English)]
    [InlineData(SystemLanguage.ChineseSimplified, Language.English, Language.Chinese)]
    [InlineData(SystemLanguage.ChineseTraditional, Language.English, Language.Chinese)]
    [InlineData(SystemLanguage.German, Language.Chinese, Language.Chinese)]
    [InlineData(SystemLanguage.German, Language.English, Language.English)]
    [InlineData(SystemLanguage.Unknown, Language.Chinese, Language.Chinese)]
    public void English_and_Chinese_are_chosen_and_other_languages_keep_the_current_one(SystemLanguage system, Language current, Language chosen)
    {
        Assert.Equal(chosen, LocalizationComponent.Choose(system, current));
    }

    /// <summary>Runs the launch scene with the system language given by the LANGUAGE variable (read before LC_ALL and LANG).</summary>
    private static void WithSystemLanguage(string locale, Action<AppHarness> test)
    {
        var before = Environment.GetEnvironmentVariable("LANGUAGE");
        // The variable has to be set before the harness is built, because the language is picked
        // at creation. It belongs to the whole process, so the finally block puts the old value
        // back even when a test fails; a null old value removes it.
        Environment.SetEnvironmentVariable("LANGUAGE", locale);
        try
        {
            using var app = new AppHarness();
            app.Step();
            test(app);
        }
        finally { Environment.SetEnvironmentVariable("LANGUAGE", before); }
    }

    [Theory]
    [InlineData("en_GB", Language.English)]
    [InlineData("zh_TW", Language.Chinese)]
    [InlineData("de_DE", Language.Chinese)]
    public void The_language_is_chosen_at_creation_and_names_the_table_that_loads(string locale, Language expected)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the variable is read on Unix only
        WithSystemLanguage(locale, app =>
        {
            Assert.Equal(expected, GameEntry.Localization.CurrLanguage);
            string? loaded = null;
            // Only the first table name is kept, so a later load event cannot replace the one
            // being checked.
            GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LoadOneDataTabelComplete, n => loaded ??= n as string);
            GameEntry.DataTable.DataTableManager.Localization.LoadData();
            Assert.True(app.Host.StepUntil(() => loaded is not null, 5), app.LogText);
            Assert.Equal("Localization/" + expected, loaded);
        });
    }

    [Fact]
    public void GetString_formats_a_known_text_and_gives_no_text_for_a_missing_key()
    {
        using var app = new AppHarness();
        app.Step();
        var loaded = false;
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LoadOneDataTabelComplete, _ => loaded = true);
        GameEntry.DataTable.DataTableManager.Localization.LoadData();
        Assert.True(app.Host.StepUntil(() => loaded, 5));
        Assert.Equal("V1.2", GameEntry.Localization.GetString("App.Version", "1.2"));
        // A missing key gives null with or without arguments, so formatting is not tried on a text
        // that does not exist.
        Assert.Null(GameEntry.Localization.GetString("No.Such.Key"));
        Assert.Null(GameEntry.Localization.GetString("No.Such.Key", 1));
        // Without arguments the text is returned as stored, with its {0} placeholder still in it.
        Assert.Equal("ID:{0}", GameEntry.Localization.GetString("User.Id"));
    }
}
