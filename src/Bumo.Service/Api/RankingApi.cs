using System.Globalization;
using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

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

    private sealed record Row(bool Top, int Id, int OpenId, string NickName, string ImgHead, long PracticeTime);

    // The first Count in the index's order (total descending, then id, so ties keep the older account
    // first) and the caller's own row, in one compiled round trip.
    private static readonly PerProvider<Func<ServiceDb, int, int, IAsyncEnumerable<Row>>> _rows =
        new(() => EF.CompileAsyncQuery((ServiceDb db, int count, int user) =>
            db.Accounts.AsNoTracking().Where(a => a.PracticeTime > 0)
                .OrderByDescending(a => a.PracticeTime).ThenBy(a => a.Id).Take(count)
                .Select(a => new { Top = true, a.Id, a.OpenId, a.NickName, a.ImgHead, a.PracticeTime })
                .Concat(db.Accounts.AsNoTracking().Where(a => a.Id == user)
                    .Select(a => new { Top = false, a.Id, a.OpenId, a.NickName, a.ImgHead, a.PracticeTime }))
                .Select(r => new Row(r.Top, r.Id, r.OpenId, r.NickName, r.ImgHead, r.PracticeTime))));

    private static async Task<Ok<Envelope>> User(WireRequest wire, ServiceDb db, Links links, CancellationToken ct)
    {
        int count = Math.Clamp(wire.Int("Count"), 1, MaxCount);
        int user = wire.UserId;
        var top = new List<Row>(count + 1);
        Row? me = null;
        await foreach (var r in _rows.For(db)(db, count, user).WithCancellation(ct))
            if (r.Top) top.Add(r);
            else me = r;
        // A compound query promises no order across its parts, so the top rows are put back in the index's.
        top.Sort(static (x, y) => x.PracticeTime != y.PracticeTime ? y.PracticeTime.CompareTo(x.PracticeTime) : x.Id.CompareTo(y.Id));
        var items = new List<RankingItem>(top.Count + 1);
        for (int i = 0; i < top.Count; i++) items.Add(Item(top[i], i + 1, links));
        if (me is not null && !top.Exists(p => p.Id == user)) items.Add(Item(me, 0, links));
        return Reply.List(items, ("RankingCount", items.Count));
    }

    private static RankingItem Item(Row r, int ranking, Links links) =>
        new(r.OpenId.ToString(CultureInfo.InvariantCulture), r.NickName, links.Media(r.ImgHead), ranking, (int)Math.Min(r.PracticeTime, int.MaxValue));
}
