/*
 * Exercises the settings file through its public interface. A restart is imitated by opening a
 * second Settings on the same folder, which can only know what the first one wrote to disk. The
 * tests cover value kinds, autosave, damaged files, failed saves and text that cannot be encoded.
 */
using System.Text;
using Stage.Platform;

namespace Stage.Tests.Platform;

public class SettingsTests
{
    [Fact]
    public void Values_keep_value_and_kind_across_a_restart()
    {
        using var temp = new TempFolder();
        var first = new Settings(temp.Path);
        // These are edge values: the smallest int, a float with no exact binary form, and NaN and
        // infinity, which JSON numbers cannot express.
        first.SetInt("count", int.MinValue);
        first.SetFloat("volume", 0.1f);
        first.SetFloat("nan", float.NaN);
        first.SetFloat("inf", float.NegativeInfinity);
        first.SetString("name", "Zoë \"quoted\"\n鼓");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        var second = new Settings(temp.Path);
        Assert.Equal(int.MinValue, second.GetInt("count"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.True(float.IsNaN(second.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("inf"));
        Assert.Equal("Zoë \"quoted\"\n鼓", second.GetString("name"));
        Assert.False(second.HasKey("gone"));

        // Another kind reads as the default, and the int is still an int.
        Assert.Equal(7f, second.GetFloat("count", 7f));
        Assert.Equal("none", second.GetString("count", "none"));
        Assert.Equal(0, second.GetInt("name"));
        Assert.True(second.HasKey("count"));

        second.DeleteAll();
        // Opening the folder once more shows that DeleteAll reached the disk and not just memory.
        Assert.False(new Settings(temp.Path).HasKey("count"));
    }

    [Fact]
    public void Without_autosave_only_Save_writes()
    {
        using var temp = new TempFolder();
        var settings = new Settings(temp.Path, autoSave: false);
        settings.SetInt("a", 5);
        // The fresh instance reads the file, so it shows that the value is still only in memory.
        Assert.False(new Settings(temp.Path).HasKey("a"));

        Assert.True(settings.Save());
        Assert.Equal(5, new Settings(temp.Path).GetInt("a"));
    }

    [Fact]
    public void Saving_leaves_only_the_settings_file()
    {
        using var temp = new TempFolder();
        var settings = new Settings(temp.Path);
        for (var i = 0; i < 5; i++) settings.SetInt("i", i);

        // Five saves in a row may leave no temporary or backup file behind.
        Assert.Equal([Settings.FileName], temp.FileNames());
    }

    /// <summary>
    /// In order: broken syntax, a root that is not an object, an unknown version, a fraction stored
    /// as int, an int above 2147483647, an entry with two kinds, and an entry with no kind.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{ not json",
        "[1, 2, 3]",
        """{"version":2,"values":{}}""",
        """{"version":1,"values":{"a":{"int":1.5}}}""",
        """{"version":1,"values":{"a":{"int":99999999999}}}""",
        """{"version":1,"values":{"a":{"int":1,"string":"x"}}}""",
        """{"version":1,"values":{"a":"bare"}}""",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_kept_aside_with_one_warning(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(Settings.FileName), content);
        var warnings = new Warnings();

        var settings = new Settings(temp.Path, warnings.Add);

        Assert.Single(warnings.Lines);
        Assert.Contains(Settings.FileName, warnings.Lines[0]);
        Assert.False(settings.HasKey("a"));
        // The damaged text must survive unchanged under the .bad name, so nothing the user had is
        // lost when the next save writes a new file.
        Assert.Equal(content, File.ReadAllText(temp.File("settings.json.bad")));

        // Setting the damaged file aside must leave the store usable, so a later save and reload
        // work as normal.
        settings.SetInt("b", 2);
        Assert.Equal(2, new Settings(temp.Path).GetInt("b"));
    }

    [Fact]
    public void An_older_bad_file_is_not_overwritten()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("settings.json.bad"), "older");
        // These bytes are not valid UTF-8. They are compared as bytes because decoding them as
        // text would hide a change. The .bad name is taken, so the copy goes to .bad.2.
        File.WriteAllBytes(temp.File(Settings.FileName), [0xFF, 0x00, 0x13]);

        _ = new Settings(temp.Path);

        Assert.Equal("older", File.ReadAllText(temp.File("settings.json.bad")));
        Assert.Equal([0xFF, 0x00, 0x13], File.ReadAllBytes(temp.File("settings.json.bad.2")));
    }

    [Fact]
    public void Failed_save_warns_and_keeps_the_values()
    {
        using var temp = new TempFolder();
        var blocked = temp.File("blocked");
        // A plain file occupies the folder's path, so the settings file cannot be created beneath
        // it.
        File.WriteAllText(blocked, "a file where the folder should be");
        var warnings = new Warnings();
        var settings = new Settings(blocked, warnings.Add);

        settings.SetInt("a", 3); // autosave fails, must not throw

        Assert.Equal(3, settings.GetInt("a"));
        // An explicit Save reports the failure through its result, not through an exception.
        Assert.False(settings.Save());
        Assert.NotEmpty(warnings.Lines);
    }

    [Fact]
    public void Text_that_cannot_be_stored_is_refused()
    {
        using var temp = new TempFolder();
        var settings = new Settings(temp.Path);
        // A high surrogate without its partner has no UTF-8 form, so it is refused up front both
        // as a value and as a key.
        var lone = new StringBuilder().Append('a').Append('\uD800').ToString();

        Assert.Throws<ArgumentException>(() => settings.SetString("k", lone));
        Assert.Throws<ArgumentException>(() => settings.SetInt(lone, 1));
        Assert.False(settings.HasKey("k"));
    }
}
