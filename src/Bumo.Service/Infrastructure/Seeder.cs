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
        var filled = await FilledAsync(db, ct,
            typeof(Game), typeof(Cargo), typeof(HomeItem), typeof(Music), typeof(WorkAssignment), typeof(Message), typeof(ContactWay), typeof(BindCode));
        if (filled.All(f => f)) return;
        await FillAsync(db, filled[0], db.Games, Catalogue.Games, ct);
        await FillAsync(db, filled[1], db.Cargos, Catalogue.Cargos, ct);
        await FillAsync(db, filled[2], db.HomeItems, Catalogue.HomeItems, ct);
        await FillAsync(db, filled[3], db.Music, Catalogue.Music, ct);
        await FillAsync(db, filled[4], db.WorkAssignments, Catalogue.Works, ct);
        await FillAsync(db, filled[5], db.Messages, Catalogue.Messages, ct);
        await FillAsync(db, filled[6], db.ContactWays, Catalogue.Contacts, ct);
        await FillAsync(db, filled[7], db.BindCodes, Catalogue.BindCodes, ct);
    }

    // One statement for every table: each query through EF is compiled at its first use, which on a
    // returning start (nothing to fill) was most of the seeder's time.
    private static async Task<bool[]> FilledAsync(ServiceDb db, CancellationToken ct, params Type[] entities)
    {
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await using var command = db.Database.GetDbConnection().CreateCommand();
            command.CommandText = "SELECT " + string.Join(", ", entities.Select(e =>
                $"EXISTS (SELECT 1 FROM \"{db.Model.FindEntityType(e)!.GetTableName()}\")"));
            await using var reader = await command.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            return [.. Enumerable.Range(0, entities.Length).Select(reader.GetBoolean)];
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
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
