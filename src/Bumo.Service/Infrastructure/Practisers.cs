using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Demonstration practisers, so the ranking of a fresh service is worth opening. They cannot log on:
/// their numbers are not phone numbers (log-on and reset refuse them before any lookup) and they
/// have no password. Their public ids lie below the 8-digit range handed out to real accounts.
/// </summary>
internal static class Practisers
{
    public const string MobilePrefix = "demo-";

    private static readonly (string Nick, int Head, int[] Sessions)[] _people =
    [
        ("鼓点小王子", 2, [3600, 2700, 1800]),
        ("节拍达人", 3, [2400, 1800, 1500]),
        ("小鼓手阿杰", 4, [1800, 1200]),
        ("周末练鼓的猫", 5, [1200, 600]),
        ("Mia", 6, [900, 300]),
        ("慢慢来", 1, [420]),
    ];

    /// <summary>Adds the practisers and their sessions when no session of any kind exists yet.</summary>
    public static async Task SeedAsync(ServiceDb db, long now, CancellationToken ct)
    {
        var found = await ExistsChecks.ReadAsync(db,
            [ExistsChecks.AnyRowOf<PracticeRecord>(db), $"{ExistsChecks.AnyRowOf<Account>(db)} WHERE \"Mobile\" LIKE '{MobilePrefix}%'"], ct);
        if (found.Any(f => f)) return;
        var accounts = _people.Select((p, i) => new Account
        {
            OpenId = 1001 + i, Mobile = MobilePrefix + (i + 1), NickName = p.Nick,
            ImgHead = $"thumb/head-{p.Head}.jpg", CreatedAt = now,
        }).ToList();
        db.Accounts.AddRange(accounts);
        try
        {
            // One transaction: the sessions need the accounts' ids, and half a seed must not stay.
            await db.WriteAsync(async () =>
            {
                await db.SaveChangesAsync(ct);
                var sessions = _people.SelectMany((p, i) => p.Sessions.Select((time, n) => Session(accounts[i].Id, time, now - 86_400 * (n + 1))));
                await PracticeTotals.AddAsync(db, [.. sessions], ct);
            }, ct);
        }
        catch (DbUpdateException)
        {
            // Another instance added them first (the numbers and public ids are unique).
        }
        db.ChangeTracker.Clear();
    }

    // A 4/4 quarter-note session at 80 BPM: one stroke a beat, nine in ten of them right.
    private static PracticeRecord Session(int account, int time, long at)
    {
        int count = time * 80 / 60, right = count * 9 / 10;
        return new PracticeRecord
        {
            AccountId = account, Kind = RecordKind.Practice, Beats = 4, Rhythm = 1, Bpm = 80, Time = time,
            Count = count, RightCount = right, EarlyCount = (count - right) / 2, LateCount = count - right - (count - right) / 2,
            Accuracy = 90f, AddedAt = at,
        };
    }
}
