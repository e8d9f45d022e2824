using System.Globalization;
using Bumo.Service.Infrastructure;
using Bumo.Service.Security;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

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

    private static async Task<Ok<Envelope>> User(WireRequest wire, ServiceDb db, TopRows kept, Sessions sessions, Links links, CancellationToken ct)
    {
        int count = Math.Clamp(wire.Int("Count"), 1, MaxCount);
        int user = wire.UserId;
        // The wire filter read the caller's listing with their session (a NamedUser call).
        var read = sessions.Listing ?? throw new InvalidOperationException("The caller's session was not checked.");
        var top = await kept.ReadAsync(db, read, ct);
        var me = read.Account;
        var rendered = top.Rendered.TryGetValue(links.MediaBase, out var r) ? r
            : top.Rendered.GetOrAdd(links.MediaBase, [.. top.Rows.Select((row, i) => Reply.Rendered(Item(row, i + 1, links)))]);
        int shown = Math.Min(count, rendered.Length);
        var items = new List<byte[]>(shown + 1);
        for (int i = 0; i < shown; i++) items.Add(rendered[i]);
        bool listed = top.Places.TryGetValue(user, out int place) && place < shown;
        if (me is not null && !listed) items.Add(Reply.Rendered(Item(me, 0, links)));
        return Reply.RenderedList(items, ("RankingCount", items.Count));
    }

    private static RankingItem Item(ListedAccount r, int ranking, Links links) =>
        new(r.OpenId.ToString(CultureInfo.InvariantCulture), r.NickName, links.Media(r.ImgHead), ranking, (int)Math.Min(r.PracticeTime, int.MaxValue));
}
