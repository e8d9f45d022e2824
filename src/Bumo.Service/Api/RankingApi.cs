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

    private static async Task<Ok<Envelope>> User(WireRequest wire, ServiceDb db, Links links, CancellationToken ct)
    {
        int count = Math.Clamp(wire.Int("Count"), 1, MaxCount);
        int user = wire.UserId;
        // Read in the index's order (total descending, then id), so ties keep the older account first.
        var top = await db.Accounts.AsNoTracking().Where(a => a.PracticeTime > 0)
            .OrderByDescending(a => a.PracticeTime).ThenBy(a => a.Id).Take(count)
            .Select(a => new { a.Id, a.OpenId, a.NickName, a.ImgHead, a.PracticeTime })
            .ToListAsync(ct);
        var items = top.Select((p, i) => Item(p.OpenId, p.NickName, p.ImgHead, i + 1, p.PracticeTime, links)).ToList();
        if (!top.Any(p => p.Id == user)
            && await db.Accounts.AsNoTracking().Where(a => a.Id == user)
                .Select(a => new { a.OpenId, a.NickName, a.ImgHead, a.PracticeTime }).FirstOrDefaultAsync(ct) is { } me)
            items.Add(Item(me.OpenId, me.NickName, me.ImgHead, 0, me.PracticeTime, links));
        return Reply.List(items, ("RankingCount", items.Count));
    }

    private static RankingItem Item(int openId, string nick, string img, int ranking, long time, Links links) =>
        new(openId.ToString(CultureInfo.InvariantCulture), nick, links.Media(img), ranking, (int)Math.Min(time, int.MaxValue));
}
