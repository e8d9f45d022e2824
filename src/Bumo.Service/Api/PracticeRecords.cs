using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>Reading, checking and summing pad sessions (practice, homework and statistics uploads).</summary>
internal static class PracticeRecords
{
    // Ids of the app's Beats (meters) and Rhythmic (rhythm figures) tables.
    public const int MaxBeats = 4;
    public const int MaxRhythm = 8;
    public const int ListLength = 50;
    public const int MaxClientKey = 64;

    /// <summary>The session fields of the form; out-of-range values refuse it with <see cref="SysCodes.RecordInvalid"/>.</summary>
    public static PracticeRecord Read(WireRequest wire, RecordKind kind, string accuracyField, long now)
    {
        var r = new PracticeRecord
        {
            AccountId = wire.UserId, Kind = kind, AddedAt = now,
            Beats = wire.Int("Beats"), Rhythm = wire.Int("Rhythm"), Bpm = wire.Int("Bpm"),
            Count = wire.Int("Count"), Time = wire.Int("Time"),
            EarlyCount = wire.Int("EarlyCount"), LateCount = wire.Int("LateCount"),
            RightCount = wire.Int("RightCount"), MissCount = wire.Int("MissCount"),
            Accuracy = wire.Float(accuracyField),
            ClientKey = wire.Has("RecordKey") ? wire.Text("RecordKey", MaxClientKey) : null,
        };
        bool ok = r.Beats is >= 1 and <= MaxBeats && r.Rhythm is >= 1 and <= MaxRhythm && r.Bpm is >= 20 and <= 300
            && r.Time is >= 0 and <= 86_400 && r.Accuracy is >= 0 and <= 100
            && new[] { r.Count, r.EarlyCount, r.LateCount, r.RightCount, r.MissCount }.All(c => c is >= 0 and <= 1_000_000);
        return ok ? r : throw new WireFault(SysCodes.RecordInvalid);
    }

    /// <summary>True when this upload was stored before (the sender resent it after a lost reply): it is answered, not stored again.</summary>
    public static Task<bool> StoredBeforeAsync(ServiceDb db, PracticeRecord record, CancellationToken ct) =>
        record.ClientKey is { } key
            ? db.PracticeRecords.AnyAsync(r => r.AccountId == record.AccountId && r.Kind == record.Kind && r.ClientKey == key, ct)
            : Task.FromResult(false);

    public sealed record Summary(long TotalCount, long TotalTime, List<PracticeRecord> Latest);

    /// <summary>Totals over all of the account's sessions of these kinds, and the latest <see cref="ListLength"/> of them.</summary>
    public static async Task<Summary> SummaryAsync(ServiceDb db, int user, RecordKind[] kinds, CancellationToken ct)
    {
        var mine = db.PracticeRecords.AsNoTracking().Where(r => r.AccountId == user && kinds.Contains(r.Kind));
        long count = await mine.SumAsync(r => (long)r.Count, ct);
        long time = await mine.SumAsync(r => (long)r.Time, ct);
        var latest = await mine.OrderByDescending(r => r.AddedAt).ThenByDescending(r => r.Id).Take(ListLength).ToListAsync(ct);
        return new Summary(count, time, latest);
    }
}
