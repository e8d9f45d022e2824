
namespace Bumo.Service.Infrastructure;

public static class Transactions
{
    /// <summary>
    /// Runs the work in one transaction and commits before returning, so a reply is only sent for
    /// stored data; joins the caller's transaction when one is open. On SQLite this takes the write
    /// lock at the start, so read-then-write work cannot be overtaken by another writer.
    /// </summary>
    public static async Task<T> InTransactionAsync<T>(this ServiceDb db, Func<Task<T>> work, CancellationToken ct)
    {
        if (db.Database.CurrentTransaction is not null) return await work();
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        var result = await work();
        await tx.CommitAsync(ct);
        return result;
    }
}
