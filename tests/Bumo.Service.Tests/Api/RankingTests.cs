/*
 * Compares the ranking the service answers from stored totals with one worked out afresh from the
 * session rows. `SummedRankingAsync` is the yardstick: it reads the database directly, and `RowOf`
 * brings the service's JSON into the same `Row` shape so that whole lists can be compared. The
 * tests put this comparison under concurrent uploads, a schema migration over existing sessions,
 * and writes made through a second instance on the same database. A change to the ranking's rules
 * has to be made in the yardstick as well.
 */
using System.Text.Json;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Tests.Support;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using static Bumo.Service.Tests.Api.GameTests;

namespace Bumo.Service.Tests.Api;

/// <summary>The ranking reads kept totals; they must always be what summing the sessions gives.</summary>
public sealed class RankingTests
{
    /// <summary>
    /// A record compares by value, so `Assert.Equal` on two lists checks the order and each field
    /// of each row.
    /// </summary>
    private sealed record Row(string OpenId, string NickName, int Ranking, int Time);

    [Theory, Sqlite, Postgres]
    public async Task Totals_stay_the_sums_of_the_sessions_under_racing_uploads_and_the_ranking_answers_as_summing_does(Db db)
    {
        // Seven registrations come from one address in quick succession; the per-address SMS limit
        // is set to 0 so that it does not stop them.
        await using var svc = await TestService.StartAsync(db, o => o.SmsPerAddressPerMinute = 0);
        var people = new List<ApiClient>();
        for (int i = 0; i < 7; i++) people.Add(await svc.Client().RegisterAsync(nick: $"鼓手{i}"));
        // The fixed seed gives the same times on each run. `Next(6, 400)` yields 6 to 399, so each
        // session adds to its total.
        var rnd = new Random(18);
        var sessions = Enumerable.Range(0, 5).Select(_ => Enumerable.Range(0, 12).Select(_ => rnd.Next(6, 400)).ToArray()).ToArray();
        // Accounts 0-4 race practice, homework and statistics uploads; 1 and 2 have the same sessions
        // (a tie); 5 uploads statistics only and 6 nothing: both are off the ranking.
        sessions[2] = sessions[1];
        var uploads = new List<Task>();
        for (int i = 0; i < 5; i++)
        {
            var who = people[i];
            // Even positions are uploaded as practice and odd ones as homework. The operation id
            // cycles through 1 to 5: position 7, for example, gives 1 + 7 % 5 = 3. The calls are
            // started without being awaited, so uploads for the same account overlap, and an
            // update that read and rewrote the total could lose one.
            foreach (var (t, n) in sessions[i].Select((t, n) => (t, n)))
                uploads.Add(n % 2 == 0
                    ? who.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", who.UserId), .. Practice(t)])
                    : who.OkAsync("/api_v2/game/recordworkadd", [("UserId", who.UserId), ("OperationId", 1 + n % 5), .. Practice(t)]));
            // The 999 must stay out of the total, and being larger than a single session it would
            // show up clearly if it were added.
            uploads.Add(who.OkAsync("/api_v2/statistics/recoredadd", [("UserId", who.UserId), .. Practice(999, "Accruacy")]));
        }
        uploads.Add(people[5].OkAsync("/api_v2/statistics/recoredadd", [("UserId", people[5].UserId), .. Practice(500, "Accruacy")]));
        await Task.WhenAll(uploads);

        // Reads the kept total of each account beside the sum of its practice and homework rows.
        // The sum is widened to `long` to match the type of the kept total.
        var (totals, sums) = await svc.DbAsync(async d => (
            await d.Accounts.ToDictionaryAsync(a => a.Id, a => a.PracticeTime),
            await d.PracticeRecords.Where(r => r.Kind == RecordKind.Practice || r.Kind == RecordKind.Work)
                .GroupBy(r => r.AccountId).Select(g => new { g.Key, Time = g.Sum(r => (long)r.Time) }).ToDictionaryAsync(x => x.Key, x => x.Time)));
        // Accounts without such sessions have no entry in `sums`; the default of 0 is then exactly
        // what their total must be.
        Assert.All(totals, t => Assert.Equal(sums.GetValueOrDefault(t.Key), t.Value));

        foreach (var caller in people)
            foreach (int count in new[] { 1, 3, 30 })
            {
                var rows = (await caller.MineAsync("/api_v2/ranking/user", ("Count", count))).Items("RankingCount").Select(RowOf).ToList();
                Assert.Equal(await SummedRankingAsync(svc, caller.UserId, count), rows);
            }
        var unranked = (await people[5].MineAsync("/api_v2/ranking/user", ("Count", 30))).Items("RankingCount");
        // A caller without ranked time is still added as the last row, with rank 0 and time 0.
        Assert.Equal((0, 0), (unranked[^1].GetProperty("Ranking").GetInt32(), unranked[^1].GetProperty("Time").GetInt32()));
    }

    /// <summary>
    /// Starts on the current schema, steps back to before the totals, inserts sessions there and
    /// migrates forward again. The accounts are registered first, while the service's code and the
    /// schema still agree.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task The_migration_that_brings_the_totals_in_fills_them_from_the_sessions_already_stored(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var a = await svc.Client().RegisterAsync(nick: "老用户");
        var b = await svc.Client().RegisterAsync(nick: "只有统计");
        await svc.DbAsync(async d =>
        {
            var migrations = d.Database.GetMigrations().ToList();
            // Finds the migration by the end of its name and takes the one before it as the
            // target. Migrating to an earlier target undoes the later ones, so this also exercises
            // their way down.
            var migrator = d.GetService<IMigrator>();
            // Back to the schema before the totals, with sessions stored as that service stored them.
            await migrator.MigrateAsync(migrations[migrations.IndexOf(migrations.Single(m => m.EndsWith("_PracticeTotals", StringComparison.Ordinal))) - 1]);
            // Account `a` should end with 120 + 30 = 150, since its 900 is of kind 3 and does not
            // count. Account `b` has only kind 3 and should end with 0.
            foreach (var (who, kind, time) in new[] { (a, 1, 120), (a, 2, 30), (a, 3, 900), (b, 3, 60) })
                await d.Database.ExecuteSqlAsync($"""
                    INSERT INTO "PracticeRecords" ("AccountId", "Kind", "Beats", "Rhythm", "Bpm", "Count", "Time", "EarlyCount", "LateCount", "RightCount", "MissCount", "Accuracy", "AddedAt")
                    VALUES ({who.UserId}, {kind}, 4, 1, 60, 10, {time}, 0, 0, 10, 0, 90, 0)
                    """);
            // Without a target this runs forward to the newest migration, which is where the
            // totals are filled in.
            await migrator.MigrateAsync();
            return 0;
        });
        var rows = (await b.MineAsync("/api_v2/ranking/user", ("Count", 30))).Items("RankingCount").Select(RowOf).ToList();
        Assert.Equal([("老用户", 1, 150), ("只有统计", 0, 0)], rows.Select(r => (r.NickName, r.Ranking, r.Time)));
    }

    [Theory, Sqlite, Postgres]
    public async Task An_instance_answers_each_write_made_on_another_from_the_moment_it_is_acknowledged(Db db)
    {
        var (a, b, both) = await TwoInstancesAsync(db);
        // Holds the pair only so that both instances are disposed when the test ends.
        await using var _ = both;
        var first = await a.Client().RegisterAsync(nick: "甲");
        var second = await a.Client().RegisterAsync(nick: "乙");
        var watcher = await a.Client().RegisterAsync(nick: "丙");
        await first.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", first.UserId), .. Practice(300)]);
        await second.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", second.UserId), .. Practice(200)]);
        // Checks a short and a full answer against the sums, then returns the items of the last
        // round, the one for 30. The callers below index into that full list.
        async Task<List<JsonElement>> AnswersAsSummingDoes()
        {
            List<JsonElement> items = [];
            foreach (int count in new[] { 1, 30 })
            {
                items = (await watcher.MineAsync("/api_v2/ranking/user", ("Count", count))).Items("RankingCount");
                Assert.Equal(await SummedRankingAsync(a, watcher.UserId, count), items.Select(RowOf).ToList());
            }
            return items;
        }
        // Makes A answer once before anything is written through B. Without this A would have no
        // earlier answer that could go stale.
        await AnswersAsSummingDoes();

        // Each write goes through B and is read back through A, which answered before it.
        await second.On(b).OkAsync("/api_v2/game/recordpracticeadd", [("UserId", second.UserId), .. Practice(250)]);
        // Reads racing the rebuild that the write calls for: one rebuilds, the others wait for it.
        var expected = await SummedRankingAsync(a, watcher.UserId, 30);
        var racing = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => watcher.MineAsync("/api_v2/ranking/user", ("Count", 30))));
        Assert.All(racing, p => Assert.Equal(expected, p.Items("RankingCount").Select(RowOf).ToList()));
        Assert.Equal("乙", (await AnswersAsSummingDoes())[0].GetProperty("NickName").GetString());
        await first.On(b).OkAsync("/api_v2/user/updateinfo", ("UserId", first.UserId), ("NickName", "甲改"), ("ImgHead", ""));
        await AnswersAsSummingDoes();
        await first.On(b).OkAsync("/api_v2/user/updateinfo", ("UserId", first.UserId), ("NickName", "甲改"), ("ImgHead", b.Host.BaseUrl + "/media/thumb/head-3.jpg"));
        // The picture was saved with B's address but must be given out with A's. The first account
        // is at index 1, behind the second with 450.
        Assert.Equal(a.Host.BaseUrl + "/media/thumb/head-3.jpg", (await AnswersAsSummingDoes())[1].GetProperty("ImgHead").GetString());
        await second.On(b).OkAsync("/api_v2/account/delete", ("UserId", second.UserId), ("Pwd", second.Password));
        // The deleted account is gone at once. The watcher has no sessions and appears last as the
        // caller's own row.
        Assert.Equal(["甲改", "丙"], (await AnswersAsSummingDoes()).Select(r => r.GetProperty("NickName").GetString()));
    }

    /// <summary>Two instances on one database: a PostgreSQL pair, or two services on one SQLite file.</summary>
    private static async Task<(TestService A, TestService B, IAsyncDisposable Both)> TwoInstancesAsync(Db db)
    {
        if (db == Db.Postgres)
        {
            var pair = await ServicePair.StartAsync();
            return (pair.A, pair.B, pair);
        }
        // Both SQLite services get the same new folder and so share one file. They are started one
        // after the other, so A is already up when B opens it.
        var dir = Path.Combine(Path.GetTempPath(), "bumo-service-test-" + Guid.NewGuid().ToString("N")[..12]);
        var a = await TestService.StartAsync(db, o => o.DataDir = dir);
        var b = await TestService.StartAsync(db, o => o.DataDir = dir);
        return (a, b, new Both(a, b));
    }

    private sealed class Both(TestService a, TestService b) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            // Stops the services in the reverse of their starting order.
            await b.DisposeAsync();
            await a.DisposeAsync();
        }
    }

    private static Row RowOf(JsonElement r) => new(r.GetProperty("OpenId").GetString()!, r.GetProperty("NickName").GetString()!,
        r.GetProperty("Ranking").GetInt32(), r.GetProperty("Time").GetInt32());

    /// <summary>The ranking as the service gave it before the totals: every session summed per account.</summary>
    private static Task<List<Row>> SummedRankingAsync(TestService svc, int caller, int count) => svc.DbAsync(async d =>
    {
        var people = await d.Accounts.ToDictionaryAsync(a => a.Id);
        var sums = (await d.PracticeRecords.Where(r => r.Kind == RecordKind.Practice || r.Kind == RecordKind.Work).ToListAsync())
            .GroupBy(r => r.AccountId).Select(g => (Id: g.Key, Time: g.Sum(r => r.Time))).Where(x => x.Time > 0)
            .OrderByDescending(x => x.Time).ThenBy(x => x.Id).ToList();
        var rows = sums.Take(count).Select((x, i) => new Row($"{people[x.Id].OpenId}", people[x.Id].NickName, i + 1, x.Time)).ToList();
        // For a caller with no ranked sessions `FirstOrDefault` returns the default tuple, whose
        // `Time` is 0, so no separate case is needed.
        if (!sums.Take(count).Any(x => x.Id == caller))
            rows.Add(new Row($"{people[caller].OpenId}", people[caller].NickName, 0, sums.FirstOrDefault(x => x.Id == caller).Time));
        return rows;
    });
}
