/*
 * Checks the data component that GameEntry exposes, after one step of a real harness has woken and
 * started it. The tests read or change its stores, namely the session cache, user, system data and
 * saved credentials, and compare the result with the build settings, the engine clock, the log or
 * the files on disk.
 */
namespace OrvFramework.Tests.Data.Store;

/// <summary>The data and localization components on the real launch scene.</summary>
public sealed class DataComponentTests
{
    [Fact]
    public void The_stores_exist_from_wake_and_the_system_data_takes_the_build_settings_at_start()
    {
        using var app = new AppHarness();
        app.Step();
        var data = GameEntry.Data;
        Assert.NotNull(data.Cache);
        Assert.NotNull(data.Level);
        Assert.NotNull(data.User.AccountEntity);
        Assert.NotNull(data.Setting);
        Assert.False(string.IsNullOrWhiteSpace(data.AppVersion));
        Assert.Equal(data.ChannelId, data.Sys.CurrChannelConfig.ChannelId);
        Assert.Equal(data.InnerVersion, data.Sys.CurrChannelConfig.InnerVersion);
        Assert.NotEqual(0, data.ChannelId);
    }

    [Fact]
    public void CurrServerTime_counts_from_the_server_time_of_the_launch_reply()
    {
        using var app = new AppHarness();
        app.Step();
        GameEntry.Data.Sys.ServerTime = 1000;
        // The seconds are counted from the engine's start, not from the assignment above. At 2.9 s
        // two whole seconds have passed, giving 1000 + 2 = 1002; the range check below makes sure
        // the clock has not reached 3.
        Assert.True(app.Host.StepUntil(() => app.Engine.Time.UnscaledTime >= 2.9));
        Assert.InRange(app.Engine.Time.UnscaledTime, 2.9, 2.95);
        Assert.Equal(1002, GameEntry.Data.Sys.CurrServerTime);
    }

    [Fact]
    public void A_missing_system_code_reads_as_operation_failed_and_is_logged()
    {
        using var app = new AppHarness();
        app.Step();
        // An unknown code gives a general text, not null or an exception, so callers can show the
        // result directly; the error log keeps the missing number.
        Assert.Equal("操作失败", GameEntry.Data.Sys.GetSysCodeContent(424242));
        Assert.Contains(app.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Error && e.Text == "系统码424242不存在");
    }

    [Fact]
    public void Shutting_down_restores_the_practice_defaults_and_signs_the_user_out()
    {
        using var app = new AppHarness();
        app.Step();
        var data = GameEntry.Data;
        (data.Cache.Meter, data.Cache.Bpm, data.User.AccountId) = (Meter.FourQuarter, 100, 7);
        // Shutdown must reach both stores: the meter and tempo return to OneFour and 60, and the
        // account id returns to 0.
        data.ShutDown();
        Assert.Equal((Meter.OneFour, 60, 0), (data.Cache.Meter, data.Cache.Bpm, data.User.AccountId));
    }

    [Fact]
    public void Remembered_credentials_live_in_the_protected_store_never_as_clear_text()
    {
        using var app = new AppHarness();
        app.Step();
        const string Secret = "pw-Zq81x!";
        var saved = GameEntry.Data.Credentials;
        Assert.False(saved.HasBoth);
        Assert.True(saved.Save("13800138000", Secret));
        Assert.True(saved.HasBoth);
        Assert.Equal(("13800138000", Secret), (saved.Mobile, saved.Pwd));

        var platform = app.Engine.Platform;
        Assert.False(platform.Settings.HasKey(CommonConst.Pwd));
        // Every file below the data folder is read as text, so the secret would be found wherever
        // it was written in clear, not just under the settings key checked above.
        foreach (var file in Directory.EnumerateFiles(platform.DataFolder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(Secret, File.ReadAllText(file));
        Assert.DoesNotContain(Secret, app.LogText);

        Assert.True(saved.Delete());
        Assert.False(saved.HasBoth);
        Assert.Null(saved.Pwd);
    }
}
