/*
 * Checks the statistics screen's totals, rows and two charts against sessions written to the
 * service's database, and the day totals of StatisticsHistory on their own. Begin registers a
 * user, loads the tables and returns a log position; Seed must then run before the screen opens,
 * as the form shows what the service sends on opening. Expected values are mostly computed from
 * the same session array, whose order is newest first. AssertNoErrorsSince closes the screen tests
 * by looking at the log from Begin's position on.
 */
using System.Globalization;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Screens.Statistics;

/// <summary>The statistics screen against the real service, its history seeded straight into the service's database.</summary>
public sealed class StatisticsTests
{
    /// <summary>A session <paramref name="hoursAgo"/> before now.</summary>
    private static PracticeRecord Session(int user, int hoursAgo, int seconds, float accuracy, int beats = 4, int rhythm = 1) => new()
    {
        AccountId = user, Kind = RecordKind.Statistics, Beats = beats, Rhythm = rhythm, Bpm = 60 + hoursAgo, Count = seconds * 2,
        Time = seconds, Accuracy = accuracy, AddedAt = DateTimeOffset.UtcNow.AddHours(-hoursAgo).ToUnixTimeSeconds(),
    };

    /// <summary>
    /// Writes past the service's own upload path, so kind, date and accuracy are stored just as the
    /// test gives them.
    /// </summary>
    private static void Seed(AccountApp app, IEnumerable<PracticeRecord> records)
    {
        using var scope = app.Service.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
        db.PracticeRecords.AddRange(records);
        db.SaveChanges();
    }

    /// <summary>Logs in as a new user and loads the tables the rows read; errors are counted from here on.</summary>
    private static int Begin(AccountApp app, string mobile)
    {
        app.Register(mobile, "secret1");
        GameEntry.DataTable.DataTableManager.Beats.LoadData();
        GameEntry.DataTable.DataTableManager.Rhythmic.LoadData();
        // Read last, so that entries logged by the registration and the table loading are left out
        // of the error check.
        return app.Ui.LogCount;
    }

    private static void AssertNoErrorsSince(AccountApp app, int from) =>
        Assert.DoesNotContain(app.App.Engine.Log.Entries.Skip(from), e => e.Level == Stage.LogLevel.Error);

    /// <summary>
    /// The rows come in hierarchy order, which the tests rely on as newest first.
    /// </summary>
    private static UIStatisticsItem[] Rows(UIStatisticsForm form) =>
        form.statisticsView!.SceneObject.GetComponentsInChildren<UIStatisticsItem>().ToArray();

    [Fact]
    public void A_history_shows_its_totals_a_row_a_session_the_latest_accuracies_and_the_minutes_of_each_day()
    {
        using var app = new AccountApp();
        var from = Begin(app, "13800000171");
        var user = GameEntry.Data.User.AccountId;
        // 36 sessions, one every 9 hours (13 days and more), newest first; the oldest has a meter
        // and figure the tables lack, as a hand-edited database or a newer service might send.
        var sessions = Enumerable.Range(0, 35).Select(k => Session(user, k * 9, 60 * (k % 5 + 1), 40 + k, beats: k % 4 + 1, rhythm: k % 8 + 1))
            .Append(Session(user, 35 * 9, 30, 12.5f, beats: 7, rhythm: 12)).ToArray();
        var practice = Session(user, 1, 999, 99);
        practice.Kind = RecordKind.Practice; // free practice is not a statistics upload: counted nowhere here
        Seed(app, [.. sessions, practice]);

        var main = app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        app.Ui.Click(main, "BtnStatistics");
        var form = app.Ui.WaitOpen<UIStatisticsForm>(UIFormId.UIStatistics);
        Assert.True(app.App.Driver.StepUntil(() => Rows(form).Length == sessions.Length, 10), $"{Rows(form).Length} rows\n" + app.App.LogText);

        // The 35 regular sessions add up to 6300 seconds and the oldest adds 30, so 6330 seconds
        // and, at two per second, a count of 12660. The 999 seconds of free practice must not show
        // up in either.
        Assert.Equal(sessions.Sum(s => s.Count).ToString(CultureInfo.InvariantCulture) + "次", form.txtCount!.Content);
        Assert.Equal(TimeUtil.ToTimeString(sessions.Sum(s => s.Time)), form.txtTime!.Content);
        Assert.False(form.goEmpty!.ActiveSelf);

        var rows = Rows(form);
        // Row 0 is k = 0: 60 * (0 % 5 + 1) = 60 seconds, a count of 120, 60 + 0 bpm, 40 + 0
        // percent and 0 % 4 + 1 = 1 beat.
        Assert.Equal(("1/4", "60", "120次", "60", "40%"),
            (rows[0].txtBeats!.Content, rows[0].txtBpm!.Content, rows[0].txtCount!.Content, rows[0].txtTime!.Content, rows[0].txtAccuracy!.Content));
        Assert.Same(rows[0].sprites[1], rows[0].imgRhythm!.Sprite);
        // The pair mixes two rows: the meter is from the second (k = 1, so 2 beats), the accuracy
        // from the oldest, which keeps its decimal.
        Assert.Equal(("2/4", "12.5%"), (rows[1].txtBeats!.Content, rows[^1].txtAccuracy!.Content));
        // Values the tables lack must not break the row: meter 7 becomes a dash and figure 12
        // hides its picture.
        Assert.Equal("-", rows[^1].txtBeats!.Content);
        Assert.False(rows[^1].imgRhythm!.SceneObject.ActiveSelf);

        // The accuracy of the 30 latest sessions, oldest first, dated under the first, middle and last.
        var chart = form.accuracyChart!;
        // Take(30) keeps the newest and Reverse puts them in time order, so the line runs from 69
        // (k = 29) to 40 (k = 0).
        Assert.Equal(sessions.Take(30).Reverse().Select(s => s.Accuracy), chart.Values.ToArray());
        Assert.Equal(["0%", "50%", "100%"], chart.YLabels);
        string Date(PracticeRecord s) => DateTimeOffset.FromUnixTimeSeconds(s.AddedAt).LocalDateTime.ToString("M/d", CultureInfo.InvariantCulture);
        Assert.Equal([Date(sessions[29]), Date(sessions[14]), Date(sessions[0])], chart.XLabels);

        // Minutes of each of the 14 local days up to today, today last.
        var today = DateTime.Now.Date;
        // Slot 13 is today and slot 0 is 13 days back. The oldest session is 315 hours old, or 13
        // days and 3 hours, so the time of day decides whether it falls inside; hence the sum is
        // computed rather than written out.
        var minutes = Enumerable.Range(0, 14).Select(slot => sessions
            .Where(s => DateTimeOffset.FromUnixTimeSeconds(s.AddedAt).LocalDateTime.Date == today.AddDays(slot - 13)).Sum(s => s.Time) / 60f);
        var bars = form.minutesChart!;
        Assert.Equal(minutes, bars.Values.ToArray());
        // The axis has to fit the data: the tallest bar stays within it and fills at least half.
        Assert.InRange(bars.Values.ToArray().Max(), bars.YMax / 2, bars.YMax);
        // The labels start with today although today's bar is the last one, and seven of them
        // serve 14 bars.
        Assert.Equal("今天", bars.XLabels.First());
        Assert.Equal(7, bars.XLabels.Count());
        AssertNoErrorsSince(app, from);
    }

    [Fact]
    public void No_sessions_show_the_empty_state_with_both_charts_empty_and_the_tables_unchanged()
    {
        using var app = new AccountApp();
        var from = Begin(app, "13800000172");
        var form = app.Ui.Open<UIStatisticsForm>(UIFormId.UIStatistics);
        // Waiting for the empty state matters, because a list without rows is also what the form
        // has before the reply.
        Assert.True(app.App.Driver.StepUntil(() => form.goEmpty!.ActiveSelf, 10), app.App.LogText);
        Assert.Empty(Rows(form));
        Assert.Equal(("0次", "0秒"), (form.txtCount!.Content, form.txtTime!.Content));
        Assert.True(form.accuracyChart!.IsEmpty);
        Assert.True(form.minutesChart!.IsEmpty);
        Assert.Equal("暂无记录", form.accuracyChart.EmptyText);
        // The axes keep their scale: 0 to 4 minutes.
        Assert.Equal(["0", "1", "2", "3", "4"], form.minutesChart.YLabels);
        AssertNoErrorsSince(app, from);
    }

    /// <summary>
    /// Calls DayMinutes directly, without app or service. In the second check the totals sent, 30
    /// and 180 seconds, become 0.5 and 3 minutes in the last two of 14 slots, in spite of the
    /// listed sessions.
    /// </summary>
    [Fact]
    public void Without_day_totals_from_the_service_the_listed_sessions_give_the_minutes()
    {
        // A fixed afternoon keeps the session of an hour earlier on the same day, whenever the
        // test runs.
        var today = new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
        long At(DateTime local) => new DateTimeOffset(local).ToUnixTimeSeconds();
        var ret = new RetStatisticsRecordProto
        {
            CurrRecordList =
            [
                new StatistiscRecord { Time = 120, AddedAt = At(today.AddHours(-1)) },
                new StatistiscRecord { Time = 60, AddedAt = At(today.AddDays(-1)) },
                new StatistiscRecord { Time = 600, AddedAt = At(today.AddDays(-20)) },
                new StatistiscRecord { Time = 300 }, // undated
            ],
        };
        // Twelve empty days, then 60 seconds yesterday and 120 today. The session 20 days back
        // lies outside the 14 days, and the undated one is left out instead of adding 5 minutes
        // somewhere.
        Assert.Equal([.. new float[12], 1f, 2f], StatisticsHistory.DayMinutes(ret, today));
        // Day totals, when sent, win and are aligned on today.
        Assert.Equal([.. new float[12], 0.5f, 3f], StatisticsHistory.DayMinutes(ret with { DayTime = [30, 180] }, today));
    }
}
