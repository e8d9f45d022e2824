using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>
/// <c>stats seed SESSIONS DAYS</c>: writes that many practice sessions of the logged-on account,
/// spread evenly over the last DAYS days, into the embedded service's database, as if they had
/// been uploaded then; so a script can show the statistics screen with a history behind it.
/// </summary>
internal static class StatisticsCommands
{
    public static void Register(ScenarioCommandRegistry registry, Func<ServiceWiring?> service) =>
        registry.Register("stats", c => Run(c, service()));

    private static IEnumerable<object?> Run(ScenarioContext c, ServiceWiring? service)
    {
        if (c.Arg(0) != "seed") throw c.Fail($"unknown stats command '{c.Arg(0)}' (seed)");
        var sessions = (int)c.Number(1);
        var days = c.Number(2);
        if (sessions < 1 || days <= 0) throw c.Fail("stats seed needs at least one session over more than 0 days");
        var host = service?.Embedded ?? throw c.Fail("stats seed needs the embedded web service (no --service URL)");
        var user = GameEntry.Data?.User.AccountId ?? 0;
        if (user <= 0) throw c.Fail("stats seed needs a logged-on account");
        using (var scope = host.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            for (var k = 0; k < sessions; k++) db.PracticeRecords.Add(Session(user, k, sessions, now - (long)(days * 86_400 * k / sessions)));
            db.SaveChanges();
        }
        c.Engine.Log.Info($"stats: {sessions} sessions over {days:G} days seeded for account {user}");
        return [];
    }

    /// <summary>Session <paramref name="k"/> of <paramref name="n"/> (0 the newest): accuracy climbing towards today with some wobble, lengths of 2 to 6 minutes.</summary>
    private static PracticeRecord Session(int user, int k, int n, long at)
    {
        var bpm = 60 + k % 5 * 10;
        var time = 120 + k * 37 % 5 * 60;
        var count = time * bpm / 60;
        var accuracy = MathF.Round(Math.Clamp(92f - 40f * k / n + (k * 7 % 5 - 2) * 3f, 0f, 100f), 2);
        var right = (int)(count * accuracy / 100);
        var off = count - right;
        return new PracticeRecord
        {
            AccountId = user, Kind = RecordKind.Statistics, AddedAt = at,
            Beats = k % 4 + 1, Rhythm = k % 8 + 1, Bpm = bpm, Count = count, Time = time,
            RightCount = right, EarlyCount = off / 3, LateCount = off / 3, MissCount = off - 2 * (off / 3), Accuracy = accuracy,
        };
    }
}
