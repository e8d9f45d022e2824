using System.Globalization;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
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
        var practice = db.PracticeRecords.AsNoTracking().Where(r => r.Kind == RecordKind.Practice || r.Kind == RecordKind.Work);
        var top = await practice.GroupBy(r => r.AccountId)
            .Select(g => new { AccountId = g.Key, Time = g.Sum(r => (long)r.Time) })
            .Where(x => x.Time > 0)
            .OrderByDescending(x => x.Time).ThenBy(x => x.AccountId).Take(count)
            .ToListAsync(ct);
        var ids = top.Select(x => x.AccountId).Append(user).ToList();
        var people = await db.Accounts.AsNoTracking().Where(a => ids.Contains(a.Id))
            .Select(a => new { a.Id, a.OpenId, a.NickName, a.ImgHead }).ToDictionaryAsync(a => a.Id, ct);
        var items = new List<RankingItem>();
        for (int i = 0; i < top.Count; i++)
            if (people.TryGetValue(top[i].AccountId, out var p))
                items.Add(Item(p.OpenId, p.NickName, p.ImgHead, i + 1, top[i].Time, links));
        if (!top.Any(x => x.AccountId == user) && people.TryGetValue(user, out var me))
        {
            long mine = await practice.Where(r => r.AccountId == user).SumAsync(r => (long)r.Time, ct);
            items.Add(Item(me.OpenId, me.NickName, me.ImgHead, 0, mine, links));
        }
        return Reply.List(items, ("RankingCount", items.Count));
    }

    private static RankingItem Item(int openId, string nick, string img, int ranking, long time, Links links) =>
        new(openId.ToString(CultureInfo.InvariantCulture), nick, links.Media(img), ranking, (int)Math.Min(time, int.MaxValue));
}
