using Bumo.Service.Infrastructure.Entities;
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
        var filled = await ExistsChecks.ReadAsync(db,
        [
            ExistsChecks.AnyRowOf<Game>(db), ExistsChecks.AnyRowOf<Cargo>(db), ExistsChecks.AnyRowOf<HomeItem>(db), ExistsChecks.AnyRowOf<Music>(db),
            ExistsChecks.AnyRowOf<WorkAssignment>(db), ExistsChecks.AnyRowOf<Message>(db), ExistsChecks.AnyRowOf<ContactWay>(db), ExistsChecks.AnyRowOf<BindCode>(db),
        ], ct);
        await FillAsync(db, filled[0], db.Games, Catalogue.Games, ct);
        await FillAsync(db, filled[1], db.Cargos, Catalogue.Cargos, ct);
        await FillAsync(db, filled[2], db.HomeItems, Catalogue.HomeItems, ct);
        await FillAsync(db, filled[3], db.Music, Catalogue.Music, ct);
        await FillAsync(db, filled[4], db.WorkAssignments, Catalogue.Works, ct);
        await FillAsync(db, filled[5], db.Messages, Catalogue.Messages, ct);
        await FillAsync(db, filled[6], db.ContactWays, Catalogue.Contacts, ct);
        await FillAsync(db, filled[7], db.BindCodes, Catalogue.BindCodes, ct);
    }

    private static async Task FillAsync<T>(ServiceDb db, bool filled, DbSet<T> set, Func<IEnumerable<T>> rows, CancellationToken ct) where T : class
    {
        if (filled) return;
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
