using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Bumo.Service.Api;

/// <summary>Statistics uploads and their list; the path and the Accruacy field are spelt as the app sends them.</summary>
public static class StatisticsApi
{
    private static readonly RecordKind[] _kinds = [RecordKind.Statistics];

    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/record", Records).Query(Caller.NamedUser);
        g.MapPost("/recoredadd", Add).Action(Caller.NamedUser);
    }

    public sealed record StatistiscRecord(int Id, int Beats, int Rhythm, int Bpm, long Count, long Time, float Accruacy);

    private static async Task<Ok<Envelope>> Records(WireRequest wire, ServiceDb db, CancellationToken ct)
    {
        var s = await PracticeRecords.SummaryAsync(db, wire.UserId, _kinds, ct);
        var items = s.Latest.Select(r => new StatistiscRecord(r.Id, r.Beats, r.Rhythm, r.Bpm, r.Count, r.Time, r.Accuracy)).ToList();
        return Reply.List(items, ("TotalCount", s.TotalCount), ("TotalTime", s.TotalTime), ("RecordCount", items.Count));
    }

    private static async Task<Ok<Envelope>> Add(WireRequest wire, ServiceDb db, TimeProvider clock, CancellationToken ct)
    {
        var record = PracticeRecords.Read(wire, RecordKind.Statistics, "Accruacy", clock.GetUtcNow().ToUnixTimeSeconds());
        await PracticeTotals.AddAsync(db, [record], ct);
        return Reply.Success();
    }
}
