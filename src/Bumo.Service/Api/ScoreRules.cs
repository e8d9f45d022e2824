using Bumo.Service.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>How records earn points (the account's Score), which the store spends.</summary>
public static class ScoreRules
{
    public const int LevelPassed = 10;
    public const int LevelFirstPass = 20;
    public const int PracticePerMinute = 1;
    public const int PracticeCap = 30;
    public const int WorkFirstPass = 10;

    public static int ForPractice(int seconds) => Math.Min(PracticeCap, seconds / 60 * PracticePerMinute);

    /// <summary>
    /// Holds the account's row until the transaction ends, so a first-time bonus decided by reading
    /// the account's records is decided once when uploads race in (on PostgreSQL, from any instance).
    /// </summary>
    public static Task HoldAsync(ServiceDb db, int accountId, CancellationToken ct) =>
        db.Accounts.Where(a => a.Id == accountId).ExecuteUpdateAsync(u => u.SetProperty(a => a.Score, a => a.Score), ct);

    /// <summary>Adds points in one statement (no lost update between racing requests) and returns the new score.</summary>
    public static async Task<int> AddAsync(ServiceDb db, int accountId, int points, CancellationToken ct)
    {
        if (points != 0)
            await db.Accounts.Where(a => a.Id == accountId).ExecuteUpdateAsync(u => u.SetProperty(a => a.Score, a => a.Score + points), ct);
        return await db.Accounts.Where(a => a.Id == accountId).Select(a => a.Score).FirstAsync(ct);
    }
}
