/*
 * Serves the profile, ties bind codes to accounts, and lists the backgrounds and pets with what
 * the caller owns and has selected. Profile changes go through a tracked account entity and
 * SaveChangesAsync, whereas binding uses a per-account lock and a conditional update inside a
 * transaction. Pictures are stored as relative paths and turned into links by Links.Media when a
 * reply is built.
 */
using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>Profile, binding code, and the backgrounds and pets of the home screen.</summary>
public static class UserApi
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/getinfo", GetInfo).Action(Caller.AnyUser);
        g.MapPost("/updateinfo", UpdateInfo).Action(Caller.NamedUser);
        g.MapPost("/bind", Bind).Action(Caller.NamedUser);
        // The lambdas here and below fix the kind by route, so both share HomeItems and the
        // request has no say in it.
        g.MapPost("/bg", (WireRequest w, ServiceDb db, Links l, CancellationToken ct) => HomeItems(w, db, l, HomeItemKind.Background, ct))
            .Query(Caller.NamedUser);
        g.MapPost("/pet", (WireRequest w, ServiceDb db, Links l, CancellationToken ct) => HomeItems(w, db, l, HomeItemKind.Pet, ct))
            .Query(Caller.NamedUser);
    }

    public sealed record InfoReply(int OpenId, string Mobile, string NickName, string ImgHead);
    public sealed record BgItem(int BgId, string BgName, string ImgBg, bool Owned);
    public sealed record PetItem(int PetId, string PetName, string ImgPet, bool Owned);

    /// <summary>Another user's number is shown masked (138****5678); only the owner sees it whole.</summary>
    private static async Task<Ok<Envelope>> GetInfo(WireRequest wire, ServiceDb db, Links links, CancellationToken ct)
    {
        int openId = wire.Int("OpenId");
        var a = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(x => x.OpenId == openId, ct);
        if (a is null) return Reply.Refused(SysCodes.AccountNotFound);
        // The mask needs three leading and four trailing characters; on a shorter number the
        // slices would overlap or throw, so it is returned as it is.
        var mobile = a.Id == wire.UserId || a.Mobile.Length < 7 ? a.Mobile : a.Mobile[..3] + "****" + a.Mobile[^4..];
        return Reply.Success(new InfoReply(a.OpenId, mobile, a.NickName, links.Media(a.ImgHead)));
    }

    /// <summary>An empty ImgHead keeps the picture; a new one must be a picture this service hosts.</summary>
    private static async Task<Ok<Envelope>> UpdateInfo(WireRequest wire, ServiceDb db, ServiceOptions options, Links links, CancellationToken ct)
    {
        // Name and picture are saved together: a refused picture returns before SaveChangesAsync,
        // so the new name is not stored either.
        var nick = AccountRules.NickName(wire);
        var img = wire.Text("ImgHead", Limits.Url, required: false).Trim();
        // Loaded with tracking, unlike the read-only queries here, because SaveChangesAsync writes
        // only the changes it finds on tracked entities.
        var a = await db.Accounts.FirstAsync(x => x.Id == wire.UserId, ct);
        if (img.Length > 0)
        {
            // The link must map to a relative path, lie under thumb/ and name an existing file,
            // tested in that order because the later tests need a non-null path. The relative form
            // is what gets stored.
            var rel = links.RelativeOf(img);
            if (rel is null || !rel.StartsWith("thumb/", StringComparison.Ordinal) || !MediaFiles.Exists(options, rel))
                return Reply.Refused(SysCodes.BadParameter);
            a.ImgHead = rel;
        }
        a.NickName = nick;
        await db.WriteAsync(() => db.SaveChangesAsync(ct), ct);
        return Reply.Success(AccountRules.ReplyOf(a, links));
    }

    /// <summary>
    /// A code goes to one account only, and an account holds at most <see cref="ServiceOptions.BindCodesPerAccount"/>
    /// (one pad unlocks the music; more would only keep other owners from theirs).
    /// </summary>
    private static async Task<Ok<Envelope>> Bind(WireRequest wire, ServiceDb db, ServiceOptions options, TimeProvider clock, CancellationToken ct)
    {
        // Trimmed and upper-cased so that " ab12 " is looked up as "AB12".
        var code = wire.Text("Code", Limits.BindCode, required: false).Trim().ToUpperInvariant();
        int user = wire.UserId;
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        bool bound = await db.InTransactionAsync(async () =>
        {
            // One account's binds one at a time on every instance, so racing ones cannot pass the cap together.
            await db.HoldAsync(DatabaseLock.BindCode, user, ct);
            // Wrapped in an anonymous object so that null means no such code, while a null
            // AccountId inside it means the code exists and is still free.
            var owner = await db.BindCodes.Where(x => x.Code == code).Select(x => new { x.AccountId }).FirstOrDefaultAsync(ct);
            if (owner is null || (owner.AccountId is int other && other != user)) return false;
            // Tested before the cap, so repeating a bind succeeds even when the account already
            // holds its full number of codes, and BoundAt keeps its first value.
            if (owner.AccountId == user) return true;
            // With a cap of 2, the second new code sees a count of 1 and goes on; the third sees 2
            // and is refused.
            if (await db.BindCodes.CountAsync(x => x.AccountId == user, ct) >= options.BindCodesPerAccount) return false;
            // Conditional, so two accounts racing for one code cannot both get it.
            return await db.BindCodes.Where(x => x.Code == code && x.AccountId == null)
                .ExecuteUpdateAsync(u => u.SetProperty(x => x.AccountId, user).SetProperty(x => x.BoundAt, now), ct) == 1;
        }, ct);
        // An unknown code, one owned by another account, a reached cap and a lost race all give
        // the same refusal.
        return bound ? Reply.Success() : Reply.Refused(SysCodes.BindCodeInvalid);
    }

    private static async Task<Ok<Envelope>> HomeItems(WireRequest wire, ServiceDb db, Links links, HomeItemKind kind, CancellationToken ct)
    {
        int user = wire.UserId;
        // An item without a CargoId is not tied to the store and counts as owned by everyone; the
        // others need a matching purchase by this user.
        var rows = await db.HomeItems.AsNoTracking().Where(x => x.Kind == kind).OrderBy(x => x.Number)
            .Select(x => new
            {
                x.Number, x.Name, x.Img,
                Owned = x.CargoId == null || db.OwnedCargos.Any(o => o.AccountId == user && o.CargoId == x.CargoId),
            }).ToListAsync(ct);
        var account = await db.Accounts.AsNoTracking().Where(a => a.Id == user)
            .Select(a => new { a.CurrentBgId, a.CurrentPetId }).FirstAsync(ct);
        // Both replies carry the same data, but the app's member names differ by kind, hence two
        // item types and two sets of extra members.
        if (kind == HomeItemKind.Background)
            return Reply.List(rows.Select(r => new BgItem(r.Number, r.Name, links.Media(r.Img), r.Owned)).ToList(),
                ("CurrentBgId", account.CurrentBgId), ("BgCount", rows.Count));
        return Reply.List(rows.Select(r => new PetItem(r.Number, r.Name, links.Media(r.Img), r.Owned)).ToList(),
            ("CurrentPetId", account.CurrentPetId), ("PetCount", rows.Count));
    }
}
