/*
 * Checks the statistics call: the list of practice records and DayTime, the seconds practised on
 * each of the last fourteen days. Records are written directly to the database at chosen moments,
 * since the API would stamp them with the present. The clock stands still, so the same rows can be
 * read under several UTC offsets and only the day boundaries move.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.Extensions.DependencyInjection;

namespace Bumo.Service.Tests.Api;

public sealed class StatisticsTests
{
    /// <summary>
    /// Noon UTC makes 10 March the last day for each offset that succeeds here, and 25 February the
    /// first of the fourteen.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private sealed class Fixed : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => _now;
    }

    [Theory, Sqlite, Postgres]
    public async Task Each_session_says_when_it_was_added_and_the_last_fourteen_days_sum_its_seconds_in_the_callers_zone(Db db)
    {
        await using var svc = await TestService.StartAsync(db, clock: new Fixed());
        var app = await svc.Client().RegisterAsync();
        (string When, int Seconds)[] sessions =
        [
            ("2026-02-24T12:00Z", 999), // fifteen days ago: outside
            ("2026-02-25T12:00Z", 500),
            ("2026-03-09T20:00Z", 40),
            ("2026-03-10T01:00Z", 30),
            ("2026-03-10T11:00Z", 60),
        ];
        using (var scope = svc.Host.Services.CreateScope())
        {
            var sdb = scope.ServiceProvider.GetRequiredService<ServiceDb>();
            foreach (var (when, seconds) in sessions)
                sdb.PracticeRecords.Add(new PracticeRecord
                {
                    AccountId = app.UserId, Kind = RecordKind.Statistics, Beats = 4, Rhythm = 1, Bpm = 60, Time = seconds,
                    Accuracy = 50, AddedAt = DateTimeOffset.Parse(when, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(),
                });
            await sdb.SaveChangesAsync();
        }

        // The oldest day, that many empty days, then the last days.
        long[] Days(long first, int zeros, params long[] tail) => [first, .. Enumerable.Repeat(0L, zeros), .. tail];
        // Returns only the day sums, oldest first; the fields let a call add its UtcOffset, in
        // minutes.
        async Task<long[]> DayTime(params (string, object?)[] fields) =>
            (await app.MineAsync("/api_v2/statistics/record", fields)).GetProperty("DayTime").EnumerateArray().Select(d => d.GetInt64()).ToArray();

        var reply = await app.MineAsync("/api_v2/statistics/record");
        var rows = reply.Items("RecordCount");
        // The rows come newest first, the reverse of the order above. All five are listed, even
        // the one too old for DayTime.
        Assert.Equal(sessions.Reverse().Select(s => DateTimeOffset.Parse(s.When, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds()),
            rows.Select(r => r.GetProperty("AddedAt").GetInt64()));
        // 1 + 11 + 2 = 14 days: 500 on 25 February, 40 on 9 March, and 30 + 60 = 90 on the 10th.
        // The 999 appears nowhere.
        Assert.Equal(Days(500, 11, 40, 90), await DayTime());
        // Five hours east, the evening of the 9th is already the 10th; two hours west, 01:00 is still the 9th.
        Assert.Equal(Days(500, 12, 130), await DayTime(("UtcOffset", 300)));
        // The 01:00 record moves to the 9th, giving 40 + 30 = 70 there and leaving 60 on the 10th.
        Assert.Equal(Days(500, 11, 70, 60), await DayTime(("UtcOffset", -120)));
        // 900 minutes is fifteen hours, beyond what the call accepts as an offset.
        Assert.Equal(SysCodes.BadParameter, await app.ErrorAsync("/api_v2/statistics/record", ("UserId", app.UserId), ("UtcOffset", 900)));
    }
}
