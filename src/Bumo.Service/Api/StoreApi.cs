/*
 * Lists the goods of one type with a flag for those the caller owns, and sells one of them for
 * points. A purchase runs in one transaction: ownership check, conditional debit, grant, then
 * reading back the score. Refusals inside it are thrown as WireFault so that nothing is kept, and
 * a clash on the grant surfaces as DbUpdateException and is answered as already owned.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>The points store: goods of one kind, and buying one (points debited and goods granted together).</summary>
public static class StoreApi
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/list", List).Query(Caller.NamedUser);
        g.MapPost("/buy", Buy).Action(Caller.NamedUser);
    }

    public sealed record CargoItem(int CargoId, string CargoName, string CargoDesc, string CargoImg, int CargoPrice, bool CargoOwned);
    public sealed record BuyReply(int Score);

    /// <summary>Type 1 real goods, 2 virtual ones; any other type lists nothing.</summary>
    private static async Task<Ok<Envelope>> List(WireRequest wire, ServiceDb db, Links links, CancellationToken ct)
    {
        int type = wire.Int("Type");
        int user = wire.UserId;
        var rows = await db.Cargos.AsNoTracking().Where(c => (int)c.Type == type).OrderBy(c => c.Id)
            .Select(c => new { c, Owned = db.OwnedCargos.Any(o => o.AccountId == user && o.CargoId == c.Id) })
            .ToListAsync(ct);
        var items = rows.Select(x => new CargoItem(x.c.Id, x.c.Name, x.c.Desc, links.Media(x.c.Img), x.c.Price, x.Owned)).ToList();
        return Reply.List(items, ("CargoCount", items.Count));
    }

    private static async Task<Ok<Envelope>> Buy(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        int cargoId = wire.Int("CargoId");
        int user = wire.UserId;
        // Read before the transaction; this copy's price is used both in the sufficiency test and
        // in the debit, so the two always agree.
        var cargo = await db.Cargos.AsNoTracking().FirstOrDefaultAsync(c => c.Id == cargoId, ct);
        if (cargo is null) return Reply.Refused(SysCodes.CargoNotFound);
        try
        {
            int? score = await db.InTransactionAsync<int?>(async () =>
            {
                // Thrown rather than returned, to leave the transaction without committing; the
                // catch below handles only DbUpdateException, so this fault passes through it.
                if (await db.OwnedCargos.AnyAsync(o => o.AccountId == user && o.CargoId == cargoId, ct)) throw new WireFault(SysCodes.AlreadyOwned);
                // The debit only happens while the points suffice, in the statement itself.
                int debited = await db.Accounts.Where(a => a.Id == user && a.Score >= cargo.Price)
                    .ExecuteUpdateAsync(u => u.SetProperty(a => a.Score, a => a.Score - cargo.Price), ct);
                // With a price of 100, a score of 120 updates one row and leaves 20, while a score
                // of 90 matches no row and ends here.
                if (debited != 1) throw new WireFault(SysCodes.NotEnoughScore);
                db.OwnedCargos.Add(new OwnedCargo { AccountId = user, CargoId = cargoId, BoughtAt = clock.GetUtcNow().ToUnixTimeSeconds() });
                // Saved inside the transaction, so a failed grant takes the debit with it.
                await db.SaveChangesAsync(ct);
                // ExecuteUpdateAsync changes the row directly in the database, so the new score
                // has to be queried; within the transaction the query sees this debit.
                return await db.Accounts.Where(a => a.Id == user).Select(a => a.Score).FirstAsync(ct);
            }, ct);
            return Reply.Success(new BuyReply(score!.Value));
        }
        catch (DbUpdateException)
        {
            // A second purchase of the same goods committed first; this one's debit was rolled back.
            db.ChangeTracker.Clear();
            return Reply.Refused(SysCodes.AlreadyOwned);
        }
    }
}
