using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Each account's practice time (free practice and homework), kept on the account as its sessions
/// are stored so the ranking reads an index instead of summing every session.
/// </summary>
public static class PracticeTotals
{
    public static bool Counts(RecordKind kind) => kind is RecordKind.Practice or RecordKind.Work;

    /// <summary>Sets every total from the stored sessions (the migration that brought the totals in); the kinds of <see cref="Counts"/>.</summary>
    public const string BackfillSql = """
        UPDATE "Accounts" SET "PracticeTime" = COALESCE((SELECT SUM("Time") FROM "PracticeRecords" r
            WHERE r."AccountId" = "Accounts"."Id" AND r."Kind" IN (1, 2)), 0)
        """;

    /// <summary>
    /// Stores the sessions and adds their time to their accounts' totals, in one transaction (the
    /// caller's when one is open): a total can never disagree with the sessions.
    /// </summary>
    public static Task AddAsync(ServiceDb db, IReadOnlyCollection<PracticeRecord> records, CancellationToken ct) =>
        db.WriteAsync(async () =>
        {
            db.PracticeRecords.AddRange(records);
            await db.SaveChangesAsync(ct);
            foreach (var g in records.Where(r => Counts(r.Kind)).GroupBy(r => r.AccountId))
            {
                long time = g.Sum(r => (long)r.Time);
                // One statement, so racing sessions of one account each add theirs.
                if (time != 0)
                    await db.Accounts.Where(a => a.Id == g.Key)
                        .ExecuteUpdateAsync(u => u.SetProperty(a => a.PracticeTime, a => a.PracticeTime + time), ct);
            }
        }, ct);
}
