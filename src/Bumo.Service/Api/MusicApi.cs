using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>
/// The music list, search, details and favourites. Covers and tracks are found by the app from the
/// music id alone (thumb/{id}.jpg and audio/{id}.mp3 under the resource base). A locked track is
/// open to an account that has bound a pad's code; the list items say which are still locked.
/// </summary>
public static class MusicApi
{
    public const int RhythmGameId = 1;

    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/list", List).Query(Caller.NamedUser);
        g.MapPost("/search", Search).Query(Caller.NamedUser);
        g.MapPost("/info", Info).Query(Caller.NamedUser);
        g.MapPost("/favorite", Favorite).Action(Caller.NamedUser);
    }

    /// <summary>IsLock goes beyond the two members the app's item record started with; an app without it reads every track as open.</summary>
    public sealed record MusicItem(int MusicId, bool IsNew, bool IsLock);
    /// <summary>IsFavorite goes as 1 or 0: the app takes only the text "1" as true.</summary>
    public sealed record InfoReply(int MusicId, string Name, string Singer, int BPM, int IsFavorite, int MaxScore);

    /// <summary>Type and level 0 (or less) mean any.</summary>
    private static async Task<Ok<Envelope>> List(WireRequest wire, ServiceDb db, CancellationToken ct)
    {
        int type = wire.Int("Type"), level = wire.Int("level");
        var q = db.Music.AsNoTracking();
        if (type > 0) q = q.Where(m => m.Type == type);
        if (level > 0) q = q.Where(m => m.Level == level);
        var items = await Items(q, await HasBoundAsync(db, wire.UserId, ct), ct);
        return Reply.List(items, ("MusicCount", items.Count));
    }

    /// <summary>Tracks whose name or singer contains the text; an empty text finds nothing.</summary>
    private static async Task<Ok<Envelope>> Search(WireRequest wire, ServiceDb db, CancellationToken ct)
    {
        var text = wire.Text("MusicInfo", Limits.SearchText, required: false).Trim();
        var items = text.Length == 0 ? [] : await Items(db.Music.AsNoTracking()
            .Where(m => m.Name.Contains(text) || m.Singer.Contains(text)), await HasBoundAsync(db, wire.UserId, ct), ct);
        return Reply.List(items, ("MusicCount", items.Count));
    }

    private static Task<List<MusicItem>> Items(IQueryable<Music> q, bool bound, CancellationToken ct) =>
        q.OrderBy(m => m.Id).Select(m => new MusicItem(m.Id, m.IsNew, m.Locked && !bound)).ToListAsync(ct);

    /// <summary>Whether the account holds a pad's code, which opens every locked track.</summary>
    private static Task<bool> HasBoundAsync(ServiceDb db, int user, CancellationToken ct) =>
        db.BindCodes.AnyAsync(c => c.AccountId == user, ct);

    private static async Task<Ok<Envelope>> Info(WireRequest wire, ServiceDb db, CancellationToken ct)
    {
        int id = wire.Int("MusicId");
        int user = wire.UserId;
        var m = await db.Music.AsNoTracking().FirstOrDefaultAsync(x => x.Id == id, ct) ?? throw new WireFault(SysCodes.MusicNotFound);
        bool favorite = await db.Favorites.AnyAsync(f => f.AccountId == user && f.MusicId == id, ct);
        int max = m.LevelId is int level
            ? await db.GameRecords.Where(r => r.AccountId == user && r.GameId == RhythmGameId && r.LevelId == level)
                .MaxAsync(r => (int?)r.LevelScore, ct) ?? 0
            : 0;
        return Reply.Query(new InfoReply(m.Id, m.Name, m.Singer, m.Bpm, favorite ? 1 : 0, max));
    }

    /// <summary>Sets or clears the favourite; asking for the state it already has succeeds too.</summary>
    private static async Task<Ok<Envelope>> Favorite(WireRequest wire, ServiceDb db, CancellationToken ct)
    {
        int id = wire.Int("MusicId");
        bool on = wire.Bool("IsFavorite");
        int user = wire.UserId;
        var locked = await db.Music.Where(m => m.Id == id).Select(m => (bool?)m.Locked).FirstOrDefaultAsync(ct);
        if (locked is null) return Reply.Refused(SysCodes.MusicNotFound);
        if (!on)
        {
            await db.WriteAsync(() => db.Favorites.Where(f => f.AccountId == user && f.MusicId == id).ExecuteDeleteAsync(ct), ct);
            return Reply.Success();
        }
        if (await db.Favorites.AnyAsync(f => f.AccountId == user && f.MusicId == id, ct)) return Reply.Success();
        // Clearing stays open, so a favourite kept from before a code was freed can still go.
        if (locked == true && !await HasBoundAsync(db, user, ct)) return Reply.Refused(SysCodes.MusicLocked);
        try
        {
            db.Favorites.Add(new Favorite { AccountId = user, MusicId = id });
            await db.WriteAsync(() => db.SaveChangesAsync(ct), ct);
        }
        catch (DbUpdateException)
        {
            // The same favourite arrived twice at once; it is set either way.
        }
        return Reply.Success();
    }
}
