using Bumo.Service.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Security;

/// <summary>
/// Growing waits after failed password checks, kept per phone number whether or not an account
/// has it. Each check is counted as a failure before it is made (a reserved try), in one statement
/// on the number's row, so concurrent guesses cannot slip past the count. The first
/// <see cref="FreeFailures"/> failures cost nothing, then each one doubles the wait up to
/// <see cref="MaxWait"/>; a success clears it, and an hour without failures forgets them (the row
/// goes too). A refused try counts nothing, so the wait never grows past the last checked try, and
/// a device holding a credential token is never held up.
/// </summary>
public sealed class LogonGuard(ServiceDb db, TimeProvider clock)
{
    public const int FreeFailures = 3;
    public const int MaxWait = 15 * 60;
    public const int ForgetAfter = 60 * 60;

    /// <summary>A try counted before its password is checked: the number's failures with it included.</summary>
    public readonly record struct Reserved(string Mobile, int Failures);

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Counts a try for the number and returns it; null when the number must still wait (nothing counted).</summary>
    public async Task<Reserved?> ReserveAsync(string mobile, CancellationToken ct)
    {
        long now = Now;
        long forgotten = now - ForgetAfter;
        var failures = await db.InTransactionAsync(async () =>
        {
            // The conflict update locks the row, so the wait below is set before any other try reads it.
            var counted = await db.Database.SqlQuery<int>($"""
                INSERT INTO "LogonThrottles" ("Mobile", "Failures", "LastFailureAt", "BlockedUntil")
                VALUES ({mobile}, 1, {now}, 0)
                ON CONFLICT ("Mobile") DO UPDATE SET
                    "Failures" = CASE WHEN "LogonThrottles"."LastFailureAt" < {forgotten} THEN 1 ELSE "LogonThrottles"."Failures" + 1 END,
                    "LastFailureAt" = {now}
                WHERE "LogonThrottles"."BlockedUntil" <= {now}
                RETURNING "Failures" AS "Value"
                """).ToListAsync(ct);
            if (counted.Count == 0) return 0;
            long until = counted[0] <= FreeFailures ? 0 : now + WaitFor(counted[0]);
            await db.LogonThrottles.Where(x => x.Mobile == mobile)
                .ExecuteUpdateAsync(u => u.SetProperty(x => x.BlockedUntil, until), ct);
            return counted[0];
        }, ct);
        if (failures == 0) return null;
        // A first failure is a new row: sweep out the forgotten ones, so typed numbers do not pile
        // up. Its own statement, so it never holds one row's lock while waiting for another's.
        if (failures == 1)
            await db.WriteAsync(() => db.LogonThrottles.Where(x => x.LastFailureAt < forgotten).ExecuteDeleteAsync(ct), ct);
        return new Reserved(mobile, failures);
    }

    /// <summary>
    /// The reserved try was the right password: clear the number, unless other tries were counted
    /// since (a burst of guesses keeps its count; the owner is not held up by it next time beyond
    /// the wait they earned).
    /// </summary>
    public Task SucceededAsync(Reserved reserved, CancellationToken ct) =>
        db.WriteAsync(() => db.LogonThrottles.Where(x => x.Mobile == reserved.Mobile && x.Failures <= reserved.Failures).ExecuteDeleteAsync(ct), ct);

    /// <summary>Clears the number whatever was counted (a password reset proved the owner).</summary>
    public Task SucceededAsync(string mobile, CancellationToken ct) =>
        db.WriteAsync(() => db.LogonThrottles.Where(x => x.Mobile == mobile).ExecuteDeleteAsync(ct), ct);

    /// <summary>Seconds to wait after the n-th failure in a row (n above the free ones): 1, 2, 4, ... up to <see cref="MaxWait"/>.</summary>
    public static long WaitFor(int failures) => Math.Min(MaxWait, 1L << Math.Min(20, failures - FreeFailures - 1));
}
