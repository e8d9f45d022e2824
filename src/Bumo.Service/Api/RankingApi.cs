using System.Globalization;
using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using static Bumo.Service.Api.TopRows;

namespace Bumo.Service.Api;

/// <summary>
/// Users ranked by time practised on the pad (free practice and homework, seconds). The caller's
/// own row is appended with Ranking 0 when they are not among the first Count.
/// </summary>
public static class RankingApi
{
    public const int MaxCount = 100;

    public static void Map(RouteGroupBuilder g) => g.MapPost("/user", User).Query(Caller.NamedUser);

    public sealed record RankingItem(string OpenId, string NickName, string ImgHead, int Ranking, int Time);

    private sealed record Placed(bool Top, int Id, int OpenId, string NickName, string ImgHead, long PracticeTime);

    // The first Count in the index's order and the caller's own row, in one compiled round trip: the
    // answer while the kept top rows are being rebuilt.
    private static readonly PerProvider<Func<ServiceDb, int, int, IAsyncEnumerable<Placed>>> _rows =
        new(() => EF.CompileAsyncQuery((ServiceDb db, int count, int user) =>
            db.Accounts.AsNoTracking().Where(a => a.PracticeTime > 0)
                .OrderByDescending(a => a.PracticeTime).ThenBy(a => a.Id).Take(count)
                .Select(a => new { Top = true, a.Id, a.OpenId, a.NickName, a.ImgHead, a.PracticeTime })
                .Concat(db.Accounts.AsNoTracking().Where(a => a.Id == user)
                    .Select(a => new { Top = false, a.Id, a.OpenId, a.NickName, a.ImgHead, a.PracticeTime }))
                .Select(r => new Placed(r.Top, r.Id, r.OpenId, r.NickName, r.ImgHead, r.PracticeTime))));

    private static async Task<Ok<Envelope>> User(WireRequest wire, ServiceDb db, TopRows kept, Links links, CancellationToken ct)
    {
        int count = Math.Clamp(wire.Int("Count"), 1, MaxCount);
        int user = wire.UserId;
        var (top, me) = await kept.ReadAsync(db, user, ct);
        if (top is null) return await FromDatabaseAsync(db, count, user, links, ct);
        var rendered = top.Rendered.TryGetValue(links.MediaBase, out var r) ? r
            : top.Rendered.GetOrAdd(links.MediaBase, [.. top.Rows.Select((row, i) => Reply.Rendered(Item(row, i + 1, links)))]);
        int shown = Math.Min(count, rendered.Length);
        var items = new List<byte[]>(shown + 1);
        for (int i = 0; i < shown; i++) items.Add(rendered[i]);
        bool listed = top.Places.TryGetValue(user, out int place) && place < shown;
        if (me is not null && !listed) items.Add(Reply.Rendered(Item(me, 0, links)));
        return Reply.RenderedList(items, ("RankingCount", items.Count));
    }

    private static async Task<Ok<Envelope>> FromDatabaseAsync(ServiceDb db, int count, int user, Links links, CancellationToken ct)
    {
        var top = new List<Row>(count + 1);
        Row? me = null;
        await foreach (var p in _rows.For(db)(db, count, user).WithCancellation(ct))
        {
            var row = new Row(p.Id, p.OpenId, p.NickName, p.ImgHead, p.PracticeTime);
            if (p.Top) top.Add(row);
            else me = row;
        }
        // A compound query promises no order across its parts, so the top rows are put back in the index's.
        top.Sort(RankingOrder);
        var items = new List<RankingItem>(top.Count + 1);
        for (int i = 0; i < top.Count; i++) items.Add(Item(top[i], i + 1, links));
        if (me is not null && !top.Exists(p => p.Id == user)) items.Add(Item(me, 0, links));
        return Reply.List(items, ("RankingCount", items.Count));
    }

    private static RankingItem Item(Row r, int ranking, Links links) =>
        new(r.OpenId.ToString(CultureInfo.InvariantCulture), r.NickName, links.Media(r.ImgHead), ranking, (int)Math.Min(r.PracticeTime, int.MaxValue));
}
