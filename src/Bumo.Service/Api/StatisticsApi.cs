using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>
/// Statistics uploads and their list; the path and the Accruacy field are spelt as the app sends
/// them. Besides the list, the reply carries when each session was added (<c>AddedAt</c>) and the
/// seconds practised on each of the last <see cref="Days"/> days (<c>DayTime</c>, oldest first,
/// today last), days counted in the caller's zone when it sends <c>UtcOffset</c> (minutes east of
/// UTC): extra members an older reader skips.
/// </summary>
public static class StatisticsApi
{
    private static readonly RecordKind[] _kinds = [RecordKind.Statistics];

    public const int Days = 14;

    private const int MaxOffsetMinutes = 14 * 60;

    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/record", Records).Query(Caller.NamedUser);
        g.MapPost("/recoredadd", Add).Action(Caller.NamedUser);
    }

    public sealed record StatistiscRecord(int Id, int Beats, int Rhythm, int Bpm, long Count, long Time, float Accruacy, long AddedAt);

    private static async Task<Ok<Envelope>> Records(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        var offset = wire.Has("UtcOffset") ? wire.Int("UtcOffset") : 0;
        if (offset is < -MaxOffsetMinutes or > MaxOffsetMinutes) throw new WireFault(SysCodes.BadParameter);
        var s = await PracticeRecords.SummaryAsync(db, wire.UserId, _kinds, ct);
        var days = await DayTimeAsync(db, wire.UserId, offset * 60L, clock.GetUtcNow().ToUnixTimeSeconds(), ct);
        var items = s.Latest.Select(r => new StatistiscRecord(r.Id, r.Beats, r.Rhythm, r.Bpm, r.Count, r.Time, r.Accuracy, r.AddedAt)).ToList();
        return Reply.List(items, ("TotalCount", s.TotalCount), ("TotalTime", s.TotalTime), ("RecordCount", items.Count),
            ("DayTime", JsonSerializer.SerializeToNode(days)));
    }

    /// <summary>Seconds practised on each of the last <see cref="Days"/> days, oldest first; days start at midnight <paramref name="offset"/> seconds east of UTC.</summary>
    private static async Task<long[]> DayTimeAsync(ServiceDb db, int user, long offset, long now, CancellationToken ct)
    {
        var today = (long)Math.Floor((now + offset) / 86_400.0);
        var from = (today - (Days - 1)) * 86_400 - offset;
        var until = from + Days * 86_400L;
        var sessions = await db.PracticeRecords.AsNoTracking()
            .Where(r => r.AccountId == user && _kinds.Contains(r.Kind) && r.AddedAt >= from && r.AddedAt < until)
            .Select(r => new { r.AddedAt, r.Time }).ToListAsync(ct);
        var days = new long[Days];
        foreach (var r in sessions) days[(r.AddedAt - from) / 86_400] += r.Time;
        return days;
    }

    private static async Task<Ok<Envelope>> Add(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        var record = PracticeRecords.Read(wire, RecordKind.Statistics, "Accruacy", clock.GetUtcNow().ToUnixTimeSeconds());
        await db.WriteAsync(async () =>
        {
            if (!await PracticeRecords.StoredBeforeAsync(db, record, ct)) await PracticeTotals.AddAsync(db, [record], ct);
        }, ct);
        return Reply.Success();
    }
}
