/*
 * Two read-only queries for named users, whose replies are the same for each caller because
 * neither handler looks at the account.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>The service's contact ways and its messages to users.</summary>
public static class MessageApi
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/contactway", ContactWay).Query(Caller.NamedUser);
        g.MapPost("/list", List).Query(Caller.NamedUser);
    }

    public sealed record ContactReply(string Mobile, string WeChat, string Email);
    public sealed record MessageItem(int MessageId, string Title, string Content);

    private static async Task<Ok<Envelope>> ContactWay(ServiceDb db, CancellationToken ct)
    {
        // The row with the lowest id is the one shown; with no row, or a null column, the reply
        // carries empty strings rather than an error.
        var c = await db.ContactWays.AsNoTracking().OrderBy(x => x.Id).FirstOrDefaultAsync(ct);
        return Reply.Query(new ContactReply(c?.Mobile ?? "", c?.WeChat ?? "", c?.Email ?? ""));
    }

    private static async Task<Ok<Envelope>> List(ServiceDb db, CancellationToken ct)
    {
        // The whole table goes out in id order, unpaged, and MessageCount is the length of that
        // same list.
        var items = await db.Messages.AsNoTracking().OrderBy(x => x.Id)
            .Select(x => new MessageItem(x.Id, x.Title, x.Content)).ToListAsync(ct);
        return Reply.List(items, ("MessageCount", items.Count));
    }
}
