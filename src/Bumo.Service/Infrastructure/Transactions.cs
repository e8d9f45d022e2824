using System.Collections.Concurrent;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

public static class Transactions
{
    // One writer at a time per SQLite file, queued here rather than in SQLite's busy retry, which
    // sleeps 150 ms a turn and gave log-on a p99 of over a second under load.
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> _sqliteWriters = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs the work in one transaction and commits before returning, so a reply is only sent for
    /// stored data; joins the caller's transaction when one is open. Every write goes through here.
    /// </summary>
    public static async Task<T> InTransactionAsync<T>(this ServiceDb db, Func<Task<T>> work, CancellationToken ct)
    {
        if (db.Database.CurrentTransaction is not null) return await work();
        var gate = db is SqliteServiceDb ? _sqliteWriters.GetOrAdd(db.Database.GetConnectionString() ?? "", _ => new SemaphoreSlim(1, 1)) : null;
        if (gate is not null) await gate.WaitAsync(ct);
        try
        {
            await using var tx = await db.Database.BeginTransactionAsync(ct);
            var result = await work();
            await tx.CommitAsync(ct);
            return result;
        }
        finally
        {
            gate?.Release();
        }
    }

    /// <summary>A single write (one statement or one save) under the same rules.</summary>
    public static Task WriteAsync(this ServiceDb db, Func<Task> work, CancellationToken ct) =>
        db.InTransactionAsync(async () =>
        {
            await work();
            return true;
        }, ct);
}
