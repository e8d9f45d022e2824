/*
 * Checks how SettingData maps the mute, background and role choices onto Settings kept in a
 * temporary folder. Values are written through one Settings object and mostly read back through a
 * new one over the same folder, so the assertions see what was persisted. xUnit builds a new class
 * instance per test case, which gives each case its own folder, removed in Dispose.
 */
using Stage.Platform;

namespace OrvFramework.Tests.Data.Store;

public sealed class SettingDataTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bumo-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private Settings Stored(Action<Settings>? write = null)
    {
        var settings = new Settings(_folder);
        write?.Invoke(settings);
        return new Settings(_folder);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Mute_is_on_only_when_the_stored_value_is_one(int? stored, bool muted)
    {
        // Null writes nothing, so that case covers a missing key, which is distinct from a stored
        // 0.
        var settings = Stored(s => { if (stored is { } v) s.SetInt(SettingData.MuteKey, v); });
        Assert.Equal(muted, new SettingData(settings).Mute);
    }

    [Fact]
    public void Setting_mute_persists_one_or_zero()
    {
        var data = new SettingData(Stored());
        data.Mute = true;
        Assert.Equal(1, new Settings(_folder).GetInt("mute"));
        Assert.True(new SettingData(new Settings(_folder)).Mute);
        data.Mute = false;
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, new Settings(_folder).GetInt("mute", -1));
    }

    [Fact]
    public void Bg_is_the_stored_value_as_text_and_the_home_choices_persist()
    {
        Assert.Null(new SettingData(Stored()).Bg);
        var data = new SettingData(Stored(s => s.SetInt("bg", 3)));
        Assert.Equal("3", data.Bg);
        Assert.Equal(3, data.BgId);
        Assert.False(data.HasRoleId);
        data.RoleId = 5;
        data.BgId = 2;
        var again = new SettingData(new Settings(_folder));
        Assert.Equal((5, 2, "2"), (again.RoleId, again.BgId, again.Bg));
    }
}
