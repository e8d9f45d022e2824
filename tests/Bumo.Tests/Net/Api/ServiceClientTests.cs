/*
 * Runs the app's own request records against a live service and reads the answers back through the
 * reply records, so a mismatch in field names, order or types shows up on either side. NetApp
 * supplies the client and Register creates an account that the device is then logged on as, which
 * the per-user queries need. Tests share one service through the collection fixture, so each takes
 * a new phone number and asserts nothing about how many accounts exist. Refusals inside a reply
 * arrive as MsgCode, while envelope errors are shown as a tip and stop the screen's continuation.
 */
using System.Globalization;

namespace OrvFramework.Tests.Net.Api;

/// <summary>The app's requests and reply records against the real service on a loopback port.</summary>
[Collection(ServiceCollection.Name)]
public sealed class ServiceClientTests(ServiceFixture service)
{
    /// <summary>
    /// Registration, log-on and deletion must all use the same value. It is distinctive enough to
    /// be searched for in the log.
    /// </summary>
    private const string Password = "secret-77";

    /// <summary>A new account made through the app's own records; the device is then logged on as it.</summary>
    private (RetAccoutRegProto Reg, string Phone, string SmsCode) Register(NetApp app)
    {
        var phone = service.NewPhone();
        var sms = app.Send<RetSmsProto>(new SmsSendProto { Mobile = phone }, RetSmsProto.GetEntity);
        Assert.True(sms.IsSuccess, $"sms refused with {sms.MsgCode}");
        // The code is taken from the service's side and compared with the one in the reply. The
        // reply holds a number, which would lose leading zeros, so registration sends the text.
        var code = service.Sms.LastCode(phone)!;
        Assert.Equal(int.Parse(code, CultureInfo.InvariantCulture), sms.SmsCode);
        var reg = app.Send<RetAccoutRegProto>(new AccountRegProto { ChannelId = 1, Mobile = phone, Pwd = Password, NickName = "小明", SmsCode = code },
            RetAccoutRegProto.GetEntity);
        Assert.True(reg.IsSuccess, $"registration refused with {reg.MsgCode}");
        return (reg, phone, code);
    }

    [Fact]
    public void Two_calls_in_one_frame_run_one_after_the_other_in_call_order()
    {
        using var app = new NetApp(service.BaseUrl);
        var manager = app.Http.HttpManager;
        // Read at the moment of each call, so that starts and completions can be compared by
        // frame.
        var frame = () => app.App.Engine.Time.FrameCount;
        var done = new List<(string Tag, long Frame)>();
        var starts = new List<(string Url, long Frame)>();
        new InitProto { ChannelId = 1, InnerVersion = 1 }.Send(a => done.Add(("first", frame())));
        new SmsSendProto { Mobile = service.NewPhone() }.Send(a => done.Add(("second", frame())));
        // Sending only queues: until the app steps, both requests wait and none is current.
        Assert.Equal(2, manager.mHttpRoutineList.Count);
        Assert.Null(manager.mCurrRoutine);

        HttpRoutine? seen = null;
        app.WaitFor(() =>
        {
            // A start is noticed when the current routine becomes a different object, so a request
            // that stays in flight over many polls is recorded once.
            if (manager.mCurrRoutine is { } current && current != seen)
            {
                seen = current;
                starts.Add((current.mUrl, frame()));
                // One in flight, the other still waiting.
                Assert.Equal(starts.Count == 1 ? 1 : 0, manager.mHttpRoutineList.Count);
            }
            return done.Count == 2;
        });

        Assert.Equal(["first", "second"], done.Select(d => d.Tag));
        Assert.Equal([service.BaseUrl + InitProto.Api, service.BaseUrl + SmsSendProto.Api], starts.Select(s => s.Url));
        // The second request must begin on a later frame than the one on which the first
        // completed. Starting on the same frame would fail.
        Assert.True(starts[1].Frame > done[0].Frame, $"the second started on frame {starts[1].Frame}, the first completed on {done[0].Frame}");
    }

    [Fact]
    public void Registration_and_log_on_go_through_the_apps_records_and_no_secret_reaches_the_log()
    {
        using var app = new NetApp(service.BaseUrl);
        var init = app.Init();
        Assert.Equal(service.MediaUrl, init.SourceUrl);
        // A minute either way allows for slow runs, yet still catches a time sent in the wrong
        // unit.
        Assert.InRange(init.ServerTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
        var (reg, phone, code) = Register(app);
        Assert.Equal((phone, "小明"), (reg.Mobile, reg.NickName));
        Assert.True(reg.UserId > 0);

        var logon = app.Send<RetAccountLogonProto>(new AccountLogonProto { Mobile = phone, Pwd = Password }, RetAccountLogonProto.GetEntity);
        Assert.True(logon.IsSuccess);
        Assert.Equal((reg.UserId, reg.OpenId), (logon.UserId, logon.OpenId));
        // On log-on the Pwd field of the reply carries a session token, not the password that was
        // sent.
        var token = Assert.IsType<string>(logon.Pwd);
        Assert.NotEqual(Password, token);

        // A wrong password is a normal reply with MsgCode 2001 and its account fields left at
        // their defaults, not an envelope error.
        var wrong = app.Send<RetAccountLogonProto>(new AccountLogonProto { Mobile = phone, Pwd = "not-it" }, RetAccountLogonProto.GetEntity);
        Assert.False(wrong.IsSuccess);
        Assert.Equal(2001, wrong.MsgCode);
        Assert.Equal((0, null, null), (wrong.UserId, wrong.Pwd, wrong.OpenId));

        // Taken after all the calls, so it covers registration and both log-ons. The checks that
        // masked lines exist come first: without them, the absence checks would also pass on an
        // empty log.
        var log = app.App.Engine.Log.Entries.Select(e => e.Text).ToArray();
        Assert.Contains(log, l => l.Contains("发送消息:", StringComparison.Ordinal) && l.Contains(AccountLogonProto.Api, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("\"Pwd\":\"***\"", StringComparison.Ordinal));
        // The identifier is the session's whole credential: a log line must not hand it out either.
        Assert.Contains(log, l => l.Contains("\"deviceIdentifier\":\"***\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(app.DeviceId, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(Password, StringComparison.Ordinal) || l.Contains(token, StringComparison.Ordinal));
        // The code is a short run of digits that could turn up by chance in a time or an id, so
        // only lines naming SmsCode are searched for it.
        Assert.DoesNotContain(log, l => l.Contains("SmsCode", StringComparison.Ordinal) && l.Contains(code, StringComparison.Ordinal));
        app.Forms.AssertNoErrors();
    }

    /// <summary>
    /// Each description is only the failure message. The code decides how the test body provokes
    /// the error.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "a list for an account this device is not logged on as", 1005 },
        { "a clock an hour behind the server's", 1003 },
        { "a signature made another way than the service's", 1002 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_envelope_error_shows_its_system_code_tip_and_the_screen_is_not_continued(string what, int code)
    {
        using var app = new NetApp(service.BaseUrl);
        // Moves the app's idea of the server time back by 3600 s, so the request carries a stale
        // time.
        if (code == 1003) app.Sys.ServerTime -= 3600;
        // Swaps the two parts of the signed text, so the signature no longer matches the one the
        // service computes.
        if (code == 1002) app.Http.SignFormat = "{1},{0}";
        var continued = false;
        // No account is logged on in this test, so asking for user 1's list is refused. The other
        // two cases use a request that needs no account, so only the altered clock or signature
        // can be at fault.
        WebProto proto = code == 1005 ? new GameListProto { UserId = 1 } : new SmsSendProto { Mobile = service.NewPhone() };
        // Pass calls the continuation only when the envelope holds no error, which is what the
        // flag observes.
        app.Http.SendProto(proto, args => RetValue.Pass(args, _ => continued = true));

        // The tip is checked first: once it shows, the reply has been handled, so an unset flag
        // means the continuation was withheld and not merely late.
        Assert.Equal(GameEntry.Data.Sys.GetSysCodeContent(code), app.TipText());
        Assert.False(continued, what);
        Assert.Contains(code.ToString(CultureInfo.InvariantCulture), app.Errors);
    }

    [Fact]
    public void Every_query_reply_reads_with_its_items_by_position()
    {
        using var app = new NetApp(service.BaseUrl);
        // Initialisation and registration come first, because the queries below are made for the
        // logged-on user.
        app.Init();
        var (reg, _, _) = Register(app);
        var user = reg.UserId;

        var games = app.Send<RetGameListProto>(new GameListProto { UserId = user }, RetGameListProto.GetEntity);
        Assert.True(games.GameCount > 0);
        // The count sent by the service must match the items actually read. This comparison recurs
        // below for the other lists, and it would expose an item taken for a field or the reverse.
        Assert.Equal(games.GameCount, games.GameList!.Count);
        var game = games.GameList[0];
        Assert.False(string.IsNullOrEmpty(game.GameName));
        Assert.StartsWith(service.MediaUrl, game.GameImg);
        var detail = app.Send<RetGameDetailProto>(new GameDetailProto { UserId = user, GameId = game.GameId }, RetGameDetailProto.GetEntity);
        Assert.Equal(detail.LevelCount, detail.LevelList!.Count);
        Assert.True(detail.LevelCount > 0);

        var works = app.Send<RetGameWorklistProto>(new GameWorklistProto { UserId = user }, RetGameWorklistProto.GetEntity);
        Assert.True(works.WorkCount > 0);
        Assert.Equal(works.WorkCount, works.WorkList!.Count);
        var music = app.Send<RetMusicListProto>(new MusicListProto { UserId = user }, RetMusicListProto.GetEntity);
        Assert.True(music.MusicCount > 0);
        Assert.Equal(music.MusicCount, music.MusicList!.Count);
        // The details are asked for with an id from the list, and the search then uses the name
        // from the details, so three replies have to agree on one track.
        var track = app.Send<RetMusicInfoProto>(new MusicInfoProto { UserId = user, MusicId = music.MusicList[0].MusicId }, RetMusicInfoProto.GetEntity);
        Assert.Equal(music.MusicList[0].MusicId, track.MusicId);
        Assert.False(string.IsNullOrEmpty(track.Name));
        var search = app.Send<RetMusicSearchProto>(new MusicSearchProto { UserId = user, MusicInfo = track.Name }, RetMusicSearchProto.GetEntity);
        Assert.Contains(search.MusicList!, m => m.MusicId == track.MusicId);

        // Both store types must offer something. The account is new, so no item may be owned yet.
        foreach (var type in new[] { 1, 2 })
        {
            var store = app.Send<RetStoreListProto>(new StoreListProto { UserId = user, Type = type }, RetStoreListProto.GetEntity);
            Assert.True(store.CargoCount > 0, $"store type {type}");
            Assert.All(store.CargoList!, c => Assert.True(c.CargoPrice > 0 && !c.CargoOwned));
        }
        var bgs = app.Send<RetUserBgProto>(new UserBgProto { UserId = user }, RetUserBgProto.GetEntity);
        Assert.Equal(bgs.BgCount, bgs.BgList!.Count);
        // The current background has to be one of those listed. The same holds for the pet below.
        Assert.Contains(bgs.BgList, b => b.BgId == bgs.CurrentBgId);
        var pets = app.Send<RetUserPetProto>(new UserPetProto { UserId = user }, RetUserPetProto.GetEntity);
        Assert.Contains(pets.PetList!, p => p.PetId == pets.CurrentPetId);

        // Other tests add accounts to the shared service, so only the agreement between count and
        // list is checked, not a fixed size.
        var ranking = app.Send<RetRankingUserProto>(new RankingUserProto { UserId = user, Count = 30 }, RetRankingUserProto.GetEntity);
        Assert.Equal(ranking.RankingCount, ranking.CurrRankingList!.Count);
        var messages = app.Send<RetMessageListProto>(new MessageListProto { UserId = user }, RetMessageListProto.GetEntity);
        Assert.Equal(messages.MessageCount, messages.CurrMessageList!.Count);
        var contact = app.Send<RetMessageContactwayProto>(new MessageContactwayProto { UserId = user }, RetMessageContactwayProto.GetEntity);
        Assert.False(string.IsNullOrEmpty(contact.Email));
        // This request takes OpenId as a number, while registration returned it as text, hence the
        // conversion.
        var info = app.Send<RetUserGetinfoProto>(new UserGetinfoProto { OpenId = int.Parse(reg.OpenId!, CultureInfo.InvariantCulture) }, RetUserGetinfoProto.GetEntity);
        Assert.True(info.IsSuccess);
        Assert.Equal("小明", info.NickName);
        app.Forms.AssertNoErrors();
    }

    /// <summary>
    /// Sends each write and, where a query exists, reads the record back. The steps share one
    /// account and their order matters: the deletion has to be last.
    /// </summary>
    [Fact]
    public void Every_action_reply_reads_and_the_records_come_back()
    {
        using var app = new NetApp(service.BaseUrl);
        app.Init();
        var (reg, _, _) = Register(app);
        var user = reg.UserId;

        // The strokes add up to the count: 3 early + 2 late + 33 right + 2 missed = 40. Bpm 90,
        // count 40 and accuracy 0.5 identify this record when it is read back below.
        var practice = app.Send<RetGameRecordpracticeaddProto>(new GameRecordpracticeaddProto
        {
            UserId = user, Beats = 4, Rhythm = 2, Bpm = 90, Count = 40, Time = 120, EarlyCount = 3, LateCount = 2, RightCount = 33, MissCount = 2, Accuracy = 0.5f,
        }, RetGameRecordpracticeaddProto.GetEntity);
        Assert.True(practice.IsSuccess);
        // A practice may earn points but must not lower the score the account began with.
        Assert.True(practice.Score >= reg.Score);
        var added = app.Send<RetStatisticsRecordaddProto>(new StatisticsRecordaddProto
        {
            UserId = user, Beats = 3, Rhythm = 1, Bpm = 100, Count = 30, Time = 60, RightCount = 30, Accruacy = 87.5f,
        }, RetStatisticsRecordaddProto.GetEntity);
        Assert.True(added.IsSuccess);
        var stats = app.Send<RetStatisticsRecordProto>(new StatisticsRecordProto { UserId = user }, RetStatisticsRecordProto.GetEntity);
        Assert.Equal(stats.RecordCount, stats.CurrRecordList!.Count);
        // The exact match on the accuracy works because 87.5 and 0.5 have exact binary forms. A
        // value such as 87.6 would depend on how it was rounded on the way.
        Assert.Contains(stats.CurrRecordList, r => r is { Beats: 3, Bpm: 100, Accruacy: 87.5f });
        var records = app.Send<RetGameRecordProto>(new GameRecordProto { UserId = user }, RetGameRecordProto.GetEntity);
        Assert.Contains(records.RecordList!, r => r is { RecordBpm: 90, RecordAccuracy: 0.5f, RecordCount: 40 });

        var game = app.Send<RetGameListProto>(new GameListProto { UserId = user }, RetGameListProto.GetEntity).GameList![0];
        var level = app.Send<RetGameRecordaddProto>(new GameRecordaddProto { UserId = user, GameId = game.GameId, LevelId = 1, LevelScore = 500, LevelPass = true },
            RetGameRecordaddProto.GetEntity);
        Assert.True(level.IsSuccess, $"level record refused with {level.MsgCode}");
        // The homework record repeats the beats, rhythm and bpm of the assigned work, so it
        // answers that work and not just any practice.
        var work = app.Send<RetGameWorklistProto>(new GameWorklistProto { UserId = user }, RetGameWorklistProto.GetEntity).WorkList![0];
        var homework = app.Send<RetGameRecordworkaddProto>(new GameRecordworkaddProto
        {
            UserId = user, OperationId = work.WorkId, Beats = work.WorkBeats, Rhythm = work.WorkRhythm, Bpm = work.WorkBpm, Count = 20, Time = 30, RightCount = 20, Accuracy = 100,
        }, RetGameRecordworkaddProto.GetEntity);
        Assert.True(homework.IsSuccess, $"homework refused with {homework.MsgCode}");

        var track = app.Send<RetMusicListProto>(new MusicListProto { UserId = user }, RetMusicListProto.GetEntity).MusicList![0].MusicId;
        // The flag is set by one request and confirmed by another, so a reply that only claims
        // success is not enough.
        Assert.True(app.Send<RetMusicFavoriteProto>(new MusicFavoriteProto { UserId = user, MusicId = track, IsFavorite = true }, RetMusicFavoriteProto.GetEntity).IsSuccess);
        Assert.True(app.Send<RetMusicInfoProto>(new MusicInfoProto { UserId = user, MusicId = track }, RetMusicInfoProto.GetEntity).IsFavorite);

        // The cheapest item gives the new account's score the best chance of covering the price.
        // Either outcome is accepted, but a refusal must carry 4001 and a purchase must not leave
        // a negative score.
        var cheapest = app.Send<RetStoreListProto>(new StoreListProto { UserId = user, Type = 2 }, RetStoreListProto.GetEntity).CargoList!.MinBy(c => c.CargoPrice);
        var buy = app.Send<RetStoreBuyProto>(new StoreBuyProto { UserId = user, CargoId = cheapest.CargoId }, RetStoreBuyProto.GetEntity);
        if (buy.IsSuccess) Assert.True(buy.Score >= 0);
        else Assert.Equal(4001, buy.MsgCode);

        var renamed = app.Send<RetUserUpdateinfoProto>(new UserUpdateinfoProto { UserId = user, ImgHead = "", NickName = "小红" }, RetUserUpdateinfoProto.GetEntity);
        Assert.True(renamed.IsSuccess);
        Assert.Equal("小红", renamed.NickName);
        // An unknown code is refused within the reply, so it must not count as an error in the
        // final check.
        var bind = app.Send<RetUserBindProto>(new UserBindProto { UserId = user, Code = "NO-SUCH-CODE" }, RetUserBindProto.GetEntity);
        Assert.Equal((false, 2011), (bind.IsSuccess, bind.MsgCode));
        // The reset has to be refused, both for its own sake and because the deletion below still
        // uses the first password.
        var reset = app.Send<RetAccountResetProto>(new AccountResetProto { Mobile = reg.Mobile, SmsCode = "000000", Pwd = "another-1" }, RetAccountResetProto.GetEntity);
        Assert.False(reset.IsSuccess);

        // Deletion comes last, since every step above needs the account to exist.
        var gone = app.Send<RetAccountDeleteProto>(new AccountDeleteProto { UserId = user, Pwd = Password }, RetAccountDeleteProto.GetEntity);
        Assert.True(gone.IsSuccess, $"deletion refused with {gone.MsgCode}");
        app.Forms.AssertNoErrors();
    }
}
