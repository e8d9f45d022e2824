/*
 * Lists the games, shows an account's best result per level and takes in new level results.
 * Standing in a game is worked out from the GameRecords rows on each call, not read from a stored
 * value. RecordAdd appends a row, credits points through ScoreRules and rereads the progress in
 * one transaction. ProgressAsync serves both List and RecordAdd, so the two report the next level
 * by the same rule.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>The game list, level details and level results.</summary>
public static class GameApi
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/list", List).Query(Caller.NamedUser);
        g.MapPost("/detail", Detail).Query(Caller.NamedUser);
        g.MapPost("/recordadd", RecordAdd).Action(Caller.NamedUser);
    }

    public sealed record GameItem(int GameId, string GameName, string GameDesc, string GameImg, int GameProgress);
    public sealed record LevelItem(int LevelId, int LevelScore, bool LevelPass);
    public sealed record RecordAddReply(int Score, int GameProgress);

    private static async Task<Ok<Envelope>> List(WireRequest wire, ServiceDb db, Links links, CancellationToken ct)
    {
        var games = await db.Games.AsNoTracking().OrderBy(x => x.Id).ToListAsync(ct);
        var items = new List<GameItem>();
        // One progress query per game, awaited in turn because a DbContext does not allow
        // overlapping operations.
        foreach (var g in games)
            items.Add(new GameItem(g.Id, g.Name, g.Desc, links.Media(g.Img), await ProgressAsync(db, wire.UserId, g, ct)));
        return Reply.List(items, ("GameCount", items.Count));
    }

    private static async Task<Ok<Envelope>> Detail(WireRequest wire, ServiceDb db, CancellationToken ct)
    {
        int gameId = wire.Int("GameId");
        var game = await db.Games.AsNoTracking().FirstOrDefaultAsync(x => x.Id == gameId, ct)
            ?? throw new WireFault(SysCodes.GameNotFound);
        // Score and pass are aggregated separately: a failed 900 and a passed 700 on one level
        // give 900 with Pass true.
        var best = await db.GameRecords.AsNoTracking().Where(r => r.AccountId == wire.UserId && r.GameId == gameId)
            .GroupBy(r => r.LevelId)
            .Select(g => new { Level = g.Key, Score = g.Max(r => r.LevelScore), Pass = g.Any(r => r.LevelPass) })
            .ToDictionaryAsync(x => x.Level, ct);
        // Unplayed levels still appear, as 0 and false; a record above LevelCount is left out.
        var items = Enumerable.Range(1, game.LevelCount)
            .Select(l => best.TryGetValue(l, out var b) ? new LevelItem(l, b.Score, b.Pass) : new LevelItem(l, 0, false)).ToList();
        return Reply.List(items, ("LevelCount", items.Count));
    }

    private static async Task<Ok<Envelope>> RecordAdd(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        int gameId = wire.Int("GameId"), levelId = wire.Int("LevelId"), score = wire.Int("LevelScore");
        bool pass = wire.Bool("LevelPass");
        var game = await db.Games.AsNoTracking().FirstOrDefaultAsync(x => x.Id == gameId, ct);
        if (game is null) return Reply.Refused(SysCodes.GameNotFound);
        if (levelId < 1 || levelId > game.LevelCount) return Reply.Refused(SysCodes.LevelNotFound);
        if (score is < 0 or > 10_000_000) return Reply.Refused(SysCodes.RecordInvalid);
        int user = wire.UserId;
        var (total, progress) = await db.InTransactionAsync(async () =>
        {
            if (pass) await ScoreRules.HoldAsync(db, user, ct);
            // Must run before the new row is saved, or this very pass would count as an earlier
            // one and the first-pass points would never be paid.
            bool passedBefore = await db.GameRecords.AnyAsync(r => r.AccountId == user && r.GameId == gameId && r.LevelId == levelId && r.LevelPass, ct);
            db.GameRecords.Add(new GameRecord
            {
                AccountId = user, GameId = gameId, LevelId = levelId, LevelScore = score, LevelPass = pass,
                AddedAt = clock.GetUtcNow().ToUnixTimeSeconds(),
            });
            await db.SaveChangesAsync(ct);
            // A failed attempt is recorded too but earns 0; AddAsync is still called, as its
            // result is the total in the reply.
            int points = pass ? ScoreRules.LevelPassed + (passedBefore ? 0 : ScoreRules.LevelFirstPass) : 0;
            return (await ScoreRules.AddAsync(db, user, points, ct), await ProgressAsync(db, user, game, ct));
        }, ct);
        return Reply.Success(new RecordAddReply(total, progress));
    }

    /// <summary>The level to play next: one past the highest passed level, at most the last level.</summary>
    private static async Task<int> ProgressAsync(ServiceDb db, int user, Game game, CancellationToken ct)
    {
        // The cast to int? makes the maximum over no rows null instead of an exception, so no pass
        // yet counts as 0.
        int highest = await db.GameRecords.Where(r => r.AccountId == user && r.GameId == game.Id && r.LevelPass)
            .MaxAsync(r => (int?)r.LevelId, ct) ?? 0;
        // With 10 levels, highest 0 gives 1, 4 gives 5 (even if 1 to 3 were skipped) and 10 stays
        // 10. The inner Max keeps Clamp from throwing when LevelCount is 0.
        return Math.Clamp(highest + 1, 1, Math.Max(1, game.LevelCount));
    }
}
