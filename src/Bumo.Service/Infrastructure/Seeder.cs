using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Fills an empty catalogue at start-up. Each table is filled only when it is empty, so a
/// deployment's own content is never overwritten; two instances starting together may both try,
/// and the loser's insert fails on the fixed ids and is ignored.
/// </summary>
public static class Seeder
{
    public static async Task SeedAsync(ServiceDb db, CancellationToken ct)
    {
        await FillAsync(db, db.Games, Catalogue.Games, ct);
        await FillAsync(db, db.Cargos, Catalogue.Cargos, ct);
        await FillAsync(db, db.HomeItems, Catalogue.HomeItems, ct);
        await FillAsync(db, db.Music, Catalogue.Music, ct);
        await FillAsync(db, db.WorkAssignments, Catalogue.Works, ct);
        await FillAsync(db, db.Messages, Catalogue.Messages, ct);
        await FillAsync(db, db.ContactWays, Catalogue.Contacts, ct);
        await FillAsync(db, db.BindCodes, Catalogue.BindCodes, ct);
    }

    private static async Task FillAsync<T>(ServiceDb db, DbSet<T> set, Func<IEnumerable<T>> rows, CancellationToken ct) where T : class
    {
        if (await set.AnyAsync(ct)) return;
        set.AddRange(rows());
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException)
        {
            // Another instance seeded this table first.
        }
        db.ChangeTracker.Clear();
    }
}
