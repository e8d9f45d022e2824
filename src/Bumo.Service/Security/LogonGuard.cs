using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Security;

/// <summary>
/// Growing waits after failed password checks, kept per phone number whether or not an account
/// has it. The first <see cref="FreeFailures"/> failures cost nothing, then each one doubles the
/// wait up to <see cref="MaxWait"/>; a success clears it, and an hour without failures forgets
/// them. There is no lock that lasts: a device holding a credential token is never held up.
/// </summary>
public sealed class LogonGuard(ServiceDb db, TimeProvider clock)
{
    public const int FreeFailures = 3;
    public const int MaxWait = 15 * 60;
    public const int ForgetAfter = 60 * 60;

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Seconds the number must still wait before its password is checked again; 0 when it may try.</summary>
    public async Task<long> WaitAsync(string mobile, CancellationToken ct)
    {
        long until = await db.LogonThrottles.AsNoTracking().Where(x => x.Mobile == mobile)
            .Select(x => x.BlockedUntil).FirstOrDefaultAsync(ct);
        return Math.Max(0, until - Now);
    }

    public async Task FailedAsync(string mobile, CancellationToken ct)
    {
        long now = Now;
        try
        {
            await CountAsync(mobile, now, ct);
        }
        catch (DbUpdateException)
        {
            // Another failure for the same number was stored first; one count fewer is harmless.
            db.ChangeTracker.Clear();
        }
    }

    private Task<bool> CountAsync(string mobile, long now, CancellationToken ct) =>
        db.InTransactionAsync(async () =>
        {
            var row = await db.LogonThrottles.FirstOrDefaultAsync(x => x.Mobile == mobile, ct);
            if (row is null) db.LogonThrottles.Add(row = new LogonThrottle { Mobile = mobile });
            if (now - row.LastFailureAt > ForgetAfter) row.Failures = 0;
            row.Failures++;
            row.LastFailureAt = now;
            row.BlockedUntil = row.Failures <= FreeFailures ? 0 : now + WaitFor(row.Failures);
            await db.SaveChangesAsync(ct);
            return true;
        }, ct);

    public Task SucceededAsync(string mobile, CancellationToken ct) =>
        db.WriteAsync(() => db.LogonThrottles.Where(x => x.Mobile == mobile).ExecuteDeleteAsync(ct), ct);

    /// <summary>Seconds to wait after the n-th failure in a row (n above the free ones): 1, 2, 4, ... up to <see cref="MaxWait"/>.</summary>
    public static long WaitFor(int failures) => Math.Min(MaxWait, 1L << Math.Min(20, failures - FreeFailures - 1));
}
