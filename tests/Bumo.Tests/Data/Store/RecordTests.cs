/*
 * Tests the plain data records on their own, without starting the engine. They cover what Clear
 * resets and what it keeps, how level details are copied into the cache, and how the server time
 * advances. SysData takes its clock from outside, so StoppedClock can give it an exact time.
 */
namespace OrvFramework.Tests.Data.Store;

public sealed class RecordTests
{
    [Fact]
    public void Clearing_the_account_keeps_the_avatar_address()
    {
        var user = new UserData { AccountId = 12 };
        var account = user.AccountEntity;
        (account.Id, account.OpenId, account.Mobile, account.NickName, account.ImgHead, account.Score) =
            (12, "A12", "13800138000", "小鼓手", "http://x/head.png", 300);
        // Clearing the user also clears the account record it holds, in place: the id, texts and
        // score are emptied and only ImgHead survives among the fields set here.
        user.Clear();
        Assert.Equal(0, user.AccountId);
        Assert.Equal((0, "", "", "", "http://x/head.png", 0),
            (account.Id, account.OpenId, account.Mobile, account.NickName, account.ImgHead, account.Score));
    }

    [Fact]
    public void The_session_data_starts_with_the_practice_defaults_and_clear_restores_only_them()
    {
        var cache = new CacheData();
        Assert.Equal((Meter.OneFour, Note.Crotchet, 60, GameType.None, 1, 1), (cache.Meter, cache.Note, cache.Bpm, cache.CurrGameType, cache.Chapter, cache.Section));
        (cache.Meter, cache.Note, cache.Bpm, cache.BgId) = (Meter.ThreeFour, Note.Tercet, 120, 2);
        cache.CurrGameItem = new GameItem { GameId = 1, GameProgress = 3 };
        cache.Clear();
        // Meter, note and tempo return to their defaults, while the background id 2 and the game
        // item with progress 3 stay as they were set.
        Assert.Equal((Meter.OneFour, Note.Crotchet, 60, 2, 3), (cache.Meter, cache.Note, cache.Bpm, cache.BgId, cache.CurrGameItem.GameProgress));
    }

    [Fact]
    public void UpdateLevelInfo_copies_beat_figure_and_tempo_into_one_kept_record()
    {
        var cache = new CacheData();
        Assert.Null(cache.CurrFlappyBirdData);
        cache.UpdateLevelInfo(new FlappyBirdEntity { Beat = 3, Note = 2, BPM = 90 });
        var data = cache.CurrFlappyBirdData!;
        Assert.Equal((3, 2, 90), (data.Beat, data.Note, data.BPM));
        cache.UpdateLevelInfo(new FlappyBirdEntity { Beat = 4, Note = 1, BPM = 60 });
        // The second update writes into the record made by the first, so code that already holds
        // it sees the new values without fetching it again.
        Assert.Same(data, cache.CurrFlappyBirdData);
        Assert.Equal(60, data.BPM);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 0.99 s adds 0 and 2.9 s adds 2, giving 1002.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1000)]
    [InlineData(0.99, 1000)]
    [InlineData(2.9, 1002)]
    public void CurrServerTime_adds_the_whole_seconds_since_start(double seconds, long expected)
    {
        var sys = new SysData(1, 2, new StoppedClock(seconds)) { ServerTime = 1000 };
        Assert.Equal(expected, sys.CurrServerTime);
        Assert.Equal((1, 2), (sys.CurrChannelConfig.ChannelId, sys.CurrChannelConfig.InnerVersion));
    }

    [Fact]
    public void The_real_source_address_is_the_source_address()
    {
        var config = new ChannelConfigEntity { SourceUrl = "http://127.0.0.1:5080/res" };
        Assert.Equal("http://127.0.0.1:5080/res", config.RealSourceUrl);
    }
}

/// <summary>
/// A clock fixed at the given number of seconds, so the expected server time does not depend on how
/// long the test runs.
/// </summary>
internal sealed record StoppedClock(double CurrentTime) : Stage.IClock
{
    public bool IsRunning => false;
}
