/*
 * Plays and practises through the service's HTTP API and checks what is stored, how points grow
 * and how the ranking reads it back. Level results, practice, homework and statistics go in
 * through their own upload paths and come back through list calls, whose rows Items reads by the
 * name of their count field. Practice builds the fields the session uploads share; its stroke
 * counts add up to Count, as in 3 + 2 + 144 + 1 for 150 seconds. Points start at 100 from
 * registration, so the expected scores are running totals and depend on the order of the calls.
 */
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Bumo.Service.Infrastructure;

namespace Bumo.Service.Tests.Api;

public sealed class GameTests
{
    /// <summary>The fields of one pad session: 4/4, quarter notes, 60 bpm.</summary>
    public static (string, object?)[] Practice(int seconds, string accuracyField = "Accuracy", float accuracy = 87.5f, int beats = 4) =>
    [
        ("Beats", beats), ("Rhythm", 1), ("Bpm", 60), ("Count", seconds), ("Time", seconds), ("EarlyCount", 3), ("LateCount", 2),
        ("RightCount", seconds - 6), ("MissCount", 1), (accuracyField, accuracy),
    ];

    [Theory, Sqlite, Postgres]
    public async Task Level_results_earn_points_and_move_the_game_on(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        var list = await app.MineAsync("/api_v2/game/list");
        var game = Assert.Single(list.Items("GameCount"));
        Assert.Equal(1, game.GetProperty("GameId").GetInt32());
        Assert.Equal(1, game.GetProperty("GameProgress").GetInt32());
        Assert.StartsWith(app.BaseUrl + "/media/", game.GetProperty("GameImg").GetString());

        async Task<(int Score, int Progress)> Play(int level, int score, bool pass)
        {
            var r = await app.OkAsync("/api_v2/game/recordadd", ("UserId", app.UserId), ("GameId", 1), ("LevelId", level), ("LevelScore", score), ("LevelPass", pass));
            return (r.GetProperty("Score").GetInt32(), r.GetProperty("GameProgress").GetInt32());
        }
        // A failed level earns nothing and opens nothing, so the starting 100 points and level 1
        // remain.
        Assert.Equal((100, 1), await Play(1, 300, false));
        // The first pass of a level earns 30 points and moves the progress on to the next one.
        Assert.Equal((130, 2), await Play(1, 800, true));
        // Passing the same level again earns only 10 and leaves the progress where it is.
        Assert.Equal((140, 2), await Play(1, 500, true));
        Assert.Equal((170, 3), await Play(2, 700, true));
        // Level 3 is the last one, so its first pass still earns 30 but the progress stays at 3.
        Assert.Equal((200, 3), await Play(3, 900, true));

        var detail = (await app.MineAsync("/api_v2/game/detail", ("GameId", 1))).Items("LevelCount");
        // Level 1 shows 800 although 500 came later: the best score is kept, not the latest.
        Assert.Equal([(1, 800, true), (2, 700, true), (3, 900, true)],
            detail.Select(l => (l.GetProperty("LevelId").GetInt32(), l.GetProperty("LevelScore").GetInt32(), l.GetProperty("LevelPass").GetBoolean())));
        Assert.Equal(SysCodes.GameNotFound, await app.RefusedAsync("/api_v2/game/recordadd", ("UserId", app.UserId), ("GameId", 9), ("LevelId", 1), ("LevelScore", 1), ("LevelPass", true)));
        Assert.Equal(SysCodes.LevelNotFound, await app.RefusedAsync("/api_v2/game/recordadd", ("UserId", app.UserId), ("GameId", 1), ("LevelId", 4), ("LevelScore", 1), ("LevelPass", true)));
        Assert.Equal(SysCodes.GameNotFound, await app.ErrorAsync("/api_v2/game/detail", ("UserId", app.UserId), ("GameId", 9)));
    }

    [Theory, Sqlite, Postgres]
    public async Task Practice_homework_and_statistics_are_stored_and_read_back(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        // Practice earns one point per full minute: 150 seconds give 2, and the remaining 30
        // seconds are lost.
        Assert.Equal(102, (await app.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), .. Practice(150)])).GetProperty("Score").GetInt32());
        var works = (await app.MineAsync("/api_v2/game/worklist")).Items("WorkCount");
        Assert.Equal(Catalogue.Works().Count(), works.Count);
        Assert.All(works, w => Assert.False(w.GetProperty("WorkPass").GetBoolean()));
        Assert.Equal(60f, works[0].GetProperty("WorkPassMark").GetSingle());
        // Homework 1's mark is 60%: a session below it does not pass it, one at the mark does, once; its length does not matter.
        Assert.Equal(103, (await app.OkAsync("/api_v2/game/recordworkadd", [("UserId", app.UserId), ("OperationId", 1), .. Practice(90, accuracy: 59.99f)])).GetProperty("Score").GetInt32());
        Assert.False((await app.MineAsync("/api_v2/game/worklist")).Items("WorkCount")[0].GetProperty("WorkPass").GetBoolean());
        // 30 seconds earn no minute point, so the whole rise from 103 to 113 is the bonus of 10
        // for passing the homework.
        Assert.Equal(113, (await app.OkAsync("/api_v2/game/recordworkadd", [("UserId", app.UserId), ("OperationId", 1), .. Practice(30, accuracy: 60f)])).GetProperty("Score").GetInt32());
        // Two points for two minutes only; the homework has been passed before, so the bonus is
        // not paid again.
        Assert.Equal(115, (await app.OkAsync("/api_v2/game/recordworkadd", [("UserId", app.UserId), ("OperationId", 1), .. Practice(120)])).GetProperty("Score").GetInt32());
        Assert.True((await app.MineAsync("/api_v2/game/worklist")).Items("WorkCount")[0].GetProperty("WorkPass").GetBoolean());

        var all = await app.MineAsync("/api_v2/game/record");
        // One free practice and three homework sessions, the failed one included. The
        // recordpractice list below holds the free practice alone.
        Assert.Equal(4, all.Items("RecordCount").Count);
        Assert.Equal(150 + 90 + 30 + 120, all.GetProperty("TotalTime").GetInt64());
        var practice = await app.MineAsync("/api_v2/game/recordpractice");
        var only = Assert.Single(practice.Items("RecordCount"));
        Assert.Equal(87.5f, only.GetProperty("RecordAccuracy").GetSingle());
        Assert.Equal(150, only.GetProperty("RecordTime").GetInt64());

        // This path spells its accuracy field Accruacy, in the upload and in the list. Clients
        // depend on the name as it is, so it must not be corrected on one side.
        await app.OkAsync("/api_v2/statistics/recoredadd", [("UserId", app.UserId), .. Practice(200, "Accruacy", 66.25f)]);
        var stats = await app.MineAsync("/api_v2/statistics/record");
        var row = Assert.Single(stats.Items("RecordCount"));
        Assert.Equal(66.25f, row.GetProperty("Accruacy").GetSingle());
        // Statistics are kept apart from practice: the total is 200, without the 390 seconds
        // uploaded above.
        Assert.Equal(200, stats.GetProperty("TotalTime").GetInt64());

        Assert.Equal(SysCodes.WorkNotFound, await app.RefusedAsync("/api_v2/game/recordworkadd", [("UserId", app.UserId), ("OperationId", 99), .. Practice(60)]));
        // Each case breaks one rule: a meter of 9, an accuracy above 100, a negative duration.
        // These are readable values out of range and give RecordInvalid, while NaN below is turned
        // down as a bad parameter.
        foreach (var bad in new[] { Practice(60, beats: 9), Practice(60, accuracy: 120f), Practice(-5) })
            Assert.Equal(SysCodes.RecordInvalid, await app.RefusedAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), .. bad]));
        Assert.Equal(SysCodes.BadParameter, await app.ErrorAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), .. Practice(60, accuracy: float.NaN)]));
    }

    [Theory, Sqlite, Postgres]
    public async Task An_upload_resent_with_its_key_is_stored_once_and_answered_as_the_first(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        // Each upload twice: the second is what an app sends after the first one's reply was lost.
        foreach (var (path, fields) in new (string, (string, object?)[])[]
        {
            ("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), ("RecordKey", "p1"), .. Practice(150)]),
            ("/api_v2/game/recordworkadd", [("UserId", app.UserId), ("OperationId", 1), ("RecordKey", "w1"), .. Practice(120)]),
            ("/api_v2/statistics/recoredadd", [("UserId", app.UserId), ("RecordKey", "s1"), .. Practice(200, "Accruacy")]),
        })
        {
            var first = await app.OkAsync(path, fields);
            var again = await app.OkAsync(path, fields);
            // The whole reply is compared, points included, so a resend must neither earn again
            // nor show a newer state.
            Assert.Equal(first.ToString(), again.ToString());
        }
        // The same key on another kind of upload is another session; no key at all stores every time.
        await app.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), ("RecordKey", "w1"), .. Practice(10)]);
        await app.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), .. Practice(20)]);
        // Two equal uploads without a key are two sessions, as nothing marks the second as a
        // resend.
        await app.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), .. Practice(20)]);

        var all = await app.MineAsync("/api_v2/game/record");
        // The sessions are p1, w1 as homework, w1 as practice and the two without a key.
        Assert.Equal(5, all.Items("RecordCount").Count);
        Assert.Equal(150 + 120 + 10 + 20 + 20, all.GetProperty("TotalTime").GetInt64());
        Assert.Single((await app.MineAsync("/api_v2/statistics/record")).Items("RecordCount"));
        var me = (await app.MineAsync("/api_v2/ranking/user", ("Count", 30))).Items("RankingCount");
        // The ranking must agree with the 320 seconds of the list, so a resend has not been added
        // to the practice time either.
        Assert.Equal(320, me[0].GetProperty("Time").GetInt32());
        // A key of 65 characters is refused as a bad parameter; it is not cut short, which could
        // make two different keys equal.
        Assert.Equal(SysCodes.BadParameter, await app.ErrorAsync("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), ("RecordKey", new string('k', 65)), .. Practice(60)]));
    }

    [Theory, Sqlite, Postgres]
    public async Task The_ranking_orders_users_by_practice_time_and_places_the_caller(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var a = await svc.Client().RegisterAsync(nick: "甲");
        var b = await svc.Client().RegisterAsync(nick: "乙");
        var c = await svc.Client().RegisterAsync(nick: "丙");
        // This user uploads nothing and must not show up in the rows below.
        await svc.Client().RegisterAsync(nick: "没练");
        foreach (var (who, seconds) in new[] { (a, 100), (b, 300), (c, 200), (a, 50) })
            await who.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", who.UserId), .. Practice(seconds)]);
        // Homework counts as practice time: 100 + 50 + 100 gives 250 and lifts this user above the
        // one with 200.
        await a.OkAsync("/api_v2/game/recordworkadd", [("UserId", a.UserId), ("OperationId", 2), .. Practice(100)]);
        // Statistics uploads are not practice time.
        await c.OkAsync("/api_v2/statistics/recoredadd", [("UserId", c.UserId), .. Practice(1000, "Accruacy")]);

        var rows = (await c.MineAsync("/api_v2/ranking/user", ("Count", 30))).Items("RankingCount");
        Assert.Equal([("乙", 1, 300), ("甲", 2, 250), ("丙", 3, 200)],
            rows.Select(r => (r.GetProperty("NickName").GetString(), r.GetProperty("Ranking").GetInt32(), r.GetProperty("Time").GetInt32())));
        // With room for one row the caller, who is third, falls outside the list and is added
        // after it.
        var top1 = (await c.MineAsync("/api_v2/ranking/user", ("Count", 1))).Items("RankingCount");
        Assert.Equal(2, top1.Count);
        // The added row has rank 0, which marks it as the caller's own row outside the list, but
        // still carries the real time of 200.
        Assert.Equal(("丙", 0, 200), (top1[1].GetProperty("NickName").GetString(), top1[1].GetProperty("Ranking").GetInt32(), top1[1].GetProperty("Time").GetInt32()));
        Assert.True(int.TryParse(top1[0].GetProperty("OpenId").GetString(), out _));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_fresh_service_ranks_practisers_that_cannot_log_on_and_seeds_them_once(Db db)
    {
        await using var svc = await TestService.StartAsync(db, o => o.SeedPractisers = true);
        var me = await svc.Client().RegisterAsync(nick: "新来的");
        var rows = (await me.MineAsync("/api_v2/ranking/user", ("Count", 30))).Items("RankingCount");
        // Six seeded users rank by time, and the caller, who has not practised, follows with rank
        // 0 and time 0.
        Assert.Equal([(1, 8100), (2, 5700), (3, 3000), (4, 1800), (5, 1200), (6, 420), (0, 0)],
            rows.Select(r => (r.GetProperty("Ranking").GetInt32(), r.GetProperty("Time").GetInt32())));
        Assert.Equal("新来的", rows[^1].GetProperty("NickName").GetString());
        Assert.All(rows[..^1], r => Assert.StartsWith(me.BaseUrl + "/media/thumb/head-", r.GetProperty("ImgHead").GetString()));

        var demo = svc.Client();
        demo.Mobile = Bumo.Service.Infrastructure.Practisers.MobilePrefix + "1";
        // The seeded numbers are no valid mobile numbers, so the log-on is refused for the number
        // itself, before a password could matter.
        Assert.Equal(SysCodes.MobileInvalid, await demo.RefusedAsync("/api_v2/account/logon", ("Mobile", demo.Mobile), ("Pwd", "")));

        // A second start (or a second instance) finds them and adds nobody.
        await svc.DbAsync(async d =>
        {
            // Called directly on the filled database, as a second start would do. The lambda
            // returns 0 only because DbAsync expects a value.
            await Bumo.Service.Infrastructure.Practisers.SeedAsync(d, 0, CancellationToken.None);
            return 0;
        });
        // Still the six seeded users and the caller.
        Assert.Equal(7, (await me.MineAsync("/api_v2/ranking/user", ("Count", 30))).Items("RankingCount").Count);
    }
}
