using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>What a <see cref="DatabaseLocks.HoldAsync"/> lock serialises.</summary>
public enum DatabaseLock
{
    SmsSend = 1,
    BindCode = 2,
}

public static class DatabaseLocks
{
    /// <summary>
    /// Holds the lock until the open transaction ends, across every instance on the database, so a
    /// count and the insert it allows cannot interleave with another's. On SQLite the one-writer
    /// queue of <see cref="Transactions"/> already does this.
    /// </summary>
    public static async Task HoldAsync(this ServiceDb db, DatabaseLock kind, int id, CancellationToken ct)
    {
        if (db.Database.CurrentTransaction is null) throw new InvalidOperationException("a database lock needs an open transaction");
        if (db is PostgresServiceDb)
            await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock({(int)kind}, {id})", ct);
    }
}
