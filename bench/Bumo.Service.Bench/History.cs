using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Security;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Bumo.Service.Bench;

/// <summary>A worker's account: its device, public numbers and the credential token it logs on with next.</summary>
internal sealed class Worker(string device, int userId, string mobile)
{
    public string Device { get; } = device;
    public string UserId { get; } = userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public string Mobile { get; } = mobile;
    public string Token { get; set; } = "";
}

/// <summary>
/// A database with <c>users</c> accounts of 20 practice sessions each, prepared by the service's own
/// migrations before the standalone service starts on it, and a logged-on device per worker.
/// </summary>
internal static class History
{
    public const int SessionsPerUser = 20;

    public static async Task<List<Worker>> FillAsync(ServiceOptions options, int users, int workers)
    {
        options.RateLimitPerSecond = 0;
        options.SeedPractisers = false;
        await using var host = await BumoServiceHost.StartAsync(options);
        await using var scope = host.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
        db.Database.SetCommandTimeout(TimeSpan.FromMinutes(10));
        // Statements rather than entities: two million sessions go in in seconds. The totals are
        // then set as the migration that brought them in sets them.
        await db.Database.ExecuteSqlAsync($"""
            WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < {users - 1})
            INSERT INTO "Accounts" ("OpenId", "Mobile", "PasswordHash", "NickName", "ImgHead", "Score", "ChannelId", "CurrentBgId", "CurrentPetId", "CreatedAt", "PracticeTime")
            SELECT 20000000 + i, CAST(13900000000 + i AS TEXT), '', 'user' || CAST(i AS TEXT), 'thumb/head-1.jpg', 100, 0, 0, 0, 0, 0 FROM n
            """);
        await db.Database.ExecuteSqlAsync($"""
            WITH RECURSIVE k(j) AS (SELECT 0 UNION ALL SELECT j + 1 FROM k WHERE j < {SessionsPerUser - 1})
            INSERT INTO "PracticeRecords" ("AccountId", "Kind", "Beats", "Rhythm", "Bpm", "Count", "Time", "EarlyCount", "LateCount", "RightCount", "MissCount", "Accuracy", "AddedAt")
            SELECT a."Id", 1 + j % 2, 4, 1, 80, 100, 30 + (a."Id" * 7919 + j * 104729) % 870, 5, 5, 85, 5, 85, j FROM "Accounts" a CROSS JOIN k
            """);
        await db.Database.ExecuteSqlRawAsync(PracticeTotals.BackfillSql);
        if (db is SqliteServiceDb) await db.Database.ExecuteSqlRawAsync("ANALYZE");
        else await db.Database.ExecuteSqlRawAsync("VACUUM ANALYZE");

        // Workers spread over the accounts: a few ranked, most not.
        var ids = await db.Accounts.OrderBy(a => a.Id).Select(a => new { a.Id, a.Mobile }).ToListAsync();
        var sessions = scope.ServiceProvider.GetRequiredService<Sessions>();
        var list = new List<Worker>();
        for (int w = 0; w < workers; w++)
        {
            var a = ids[(int)((long)w * ids.Count / workers)];
            var worker = new Worker("bench-device-" + w, a.Id, a.Mobile);
            worker.Token = (await sessions.LogOnAsync(a.Id, worker.Device, CancellationToken.None))!;
            list.Add(worker);
        }
        return list;
    }
}
