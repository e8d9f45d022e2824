/*
 * Stores practice and homework sessions sent by the app and reports them back with totals. Both
 * uploads build a record with PracticeRecords.Read, then in one transaction check whether it was
 * stored before, store it through PracticeTotals and credit points through ScoreRules, replying
 * with the resulting score. A homework upload also marks the assignment passed the first time its
 * accuracy reaches the pass mark. The list calls only read.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>Practice and homework sessions and the homework list (mapped under /game, as the app calls them).</summary>
public static class RecordApi
{
    /// <summary>
    /// Statistics sessions sit in the same table but are in neither array, so they stay out of
    /// these lists and totals.
    /// </summary>
    private static readonly RecordKind[] _padKinds = [RecordKind.Practice, RecordKind.Work];
    private static readonly RecordKind[] _practiceOnly = [RecordKind.Practice];

    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/record", (WireRequest w, ServiceDb db, CancellationToken ct) => Records(w, db, _padKinds, ct)).Query(Caller.NamedUser);
        g.MapPost("/recordpractice", (WireRequest w, ServiceDb db, CancellationToken ct) => Records(w, db, _practiceOnly, ct)).Query(Caller.NamedUser);
        g.MapPost("/recordpracticeadd", PracticeAdd).Action(Caller.NamedUser);
        g.MapPost("/recordworkadd", WorkAdd).Action(Caller.NamedUser);
        g.MapPost("/worklist", WorkList).Query(Caller.NamedUser);
    }

    public sealed record GameRecord(int RecordId, int RecordBeats, int RecordRhythm, int RecordBpm, long RecordCount,
        long RecordTime, float RecordAccuracy, long RecordAddTime);
    public sealed record WorkItem(int WorkId, int WorkBeats, int WorkBpm, int WorkRhythm, int WorkTime, bool WorkPass, string WorkBg, float WorkPassMark);
    public sealed record ScoreReply(int Score);

    private static async Task<Ok<Envelope>> Records(WireRequest wire, ServiceDb db, RecordKind[] kinds, CancellationToken ct)
    {
        // The totals cover all matching sessions, while the list stops at ListLength: with 120
        // sessions RecordCount is 50, yet TotalTime sums all 120. TotalCount adds up the sessions'
        // Count values; it is not the number of sessions.
        var s = await PracticeRecords.SummaryAsync(db, wire.UserId, kinds, ct);
        var items = s.Latest.Select(r => new GameRecord(r.Id, r.Beats, r.Rhythm, r.Bpm, r.Count, r.Time, r.Accuracy, r.AddedAt)).ToList();
        return Reply.List(items, ("TotalCount", s.TotalCount), ("TotalTime", s.TotalTime), ("RecordCount", items.Count));
    }

    private static async Task<Ok<Envelope>> PracticeAdd(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        // Out-of-range fields throw here, before a transaction is opened.
        var record = PracticeRecords.Read(wire, RecordKind.Practice, "Accuracy", clock.GetUtcNow().ToUnixTimeSeconds());
        int score = await db.InTransactionAsync(async () =>
        {
            // A resent upload goes through AddAsync with 0 points, which skips the update and just
            // reads the score, so the sender still gets a normal reply.
            if (await PracticeRecords.StoredBeforeAsync(db, record, ct)) return await ScoreRules.AddAsync(db, wire.UserId, 0, ct);
            await PracticeTotals.AddAsync(db, [record], ct);
            // Whole minutes count, up to the cap: 45 s earns 0, 150 s earns 2, and 3600 s earns 30
            // rather than 60.
            return await ScoreRules.AddAsync(db, wire.UserId, ScoreRules.ForPractice(record.Time), ct);
        }, ct);
        return Reply.Success(new ScoreReply(score));
    }

    /// <summary>A homework session: passes the homework when its accuracy reaches the homework's pass mark.</summary>
    private static async Task<Ok<Envelope>> WorkAdd(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        int workId = wire.Int("OperationId");
        var record = PracticeRecords.Read(wire, RecordKind.Work, "Accuracy", clock.GetUtcNow().ToUnixTimeSeconds());
        record.WorkId = workId;
        int user = wire.UserId;
        // Looked up through the caller's own assignments, so a homework that exists but was not
        // given to this account is refused just like an unknown id.
        var work = await db.AccountWorks.Where(w => w.AccountId == user && w.WorkId == workId)
            .Join(db.WorkAssignments, w => w.WorkId, a => a.Id, (w, a) => new { w.Passed, a.PassMark }).FirstOrDefaultAsync(ct);
        if (work is null) return Reply.Refused(SysCodes.WorkNotFound);
        // The mark itself is enough: 80 against a pass mark of 80 passes.
        bool passes = record.Accuracy >= work.PassMark;
        int score = await db.InTransactionAsync(async () =>
        {
            if (await PracticeRecords.StoredBeforeAsync(db, record, ct)) return await ScoreRules.AddAsync(db, user, 0, ct);
            await PracticeTotals.AddAsync(db, [record], ct);
            // A first passing session of 10 minutes earns 10 + 10 = 20 points; passing the same
            // homework again with another such session earns 10, because the update below then
            // matches no row.
            int points = ScoreRules.ForPractice(record.Time);
            // Conditional, so a homework pays its bonus once however many passing sessions race in.
            if (passes && await db.AccountWorks.Where(w => w.AccountId == user && w.WorkId == workId && !w.Passed)
                    .ExecuteUpdateAsync(u => u.SetProperty(w => w.Passed, true), ct) == 1)
                points += ScoreRules.WorkFirstPass;
            return await ScoreRules.AddAsync(db, user, points, ct);
        }, ct);
        return Reply.Success(new ScoreReply(score));
    }

    private static async Task<Ok<Envelope>> WorkList(WireRequest wire, ServiceDb db, Links links, CancellationToken ct)
    {
        var rows = await db.AccountWorks.AsNoTracking().Where(w => w.AccountId == wire.UserId)
            .Join(db.WorkAssignments, w => w.WorkId, a => a.Id, (w, a) => new { a, w.Passed })
            .OrderBy(x => x.a.Id).ToListAsync(ct);
        var items = rows.Select(x => new WorkItem(x.a.Id, x.a.Beats, x.a.Bpm, x.a.Rhythm, x.a.Time, x.Passed, links.Media(x.a.Bg), x.a.PassMark)).ToList();
        return Reply.List(items, ("WorkCount", items.Count));
    }
}
