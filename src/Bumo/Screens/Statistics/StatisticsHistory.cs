using System.Globalization;

namespace OrvFramework;

/// <summary>
/// The statistics screen's two charts from a reply: the accuracy of the latest sessions and the
/// minutes practised on each of the last days, with the texts under their slots.
/// </summary>
public static class StatisticsHistory
{
    /// <summary>How many sessions the accuracy chart shows.</summary>
    public const int Sessions = 30;

    /// <summary>How many days the minutes chart shows, today last.</summary>
    public const int Days = 14;

    /// <summary>The accuracy of up to <see cref="Sessions"/> latest sessions, oldest first (the reply lists the newest first); an undefined accuracy reads 0.</summary>
    public static float[] Accuracies(IReadOnlyList<StatistiscRecord>? latest)
    {
        if (latest is null) return [];
        var n = Math.Min(latest.Count, Sessions);
        var a = new float[n];
        for (var i = 0; i < n; i++) a[n - 1 - i] = float.IsFinite(latest[i].Accruacy) ? latest[i].Accruacy : 0f;
        return a;
    }

    /// <summary>
    /// Minutes of each of the last <see cref="Days"/> days, oldest first: the reply's day totals, or,
    /// from a service that sends none, the sessions the reply lists, by their local day.
    /// </summary>
    public static float[] DayMinutes(RetStatisticsRecordProto ret, DateTime today)
    {
        var seconds = new float[Days];
        if (ret.DayTime is { } days)
        {
            // Right-aligned: the last entry is today whatever the length.
            var n = Math.Min(days.Length, Days);
            for (var i = 0; i < n; i++) seconds[Days - n + i] = days[days.Length - n + i];
        }
        else if (ret.CurrRecordList is { } list)
        {
            foreach (var r in list)
            {
                if (r.AddedAt <= 0) continue;
                var ago = (today.Date - LocalDay(r.AddedAt)).Days;
                if (ago is >= 0 and < Days) seconds[Days - 1 - ago] += r.Time;
            }
        }
        for (var i = 0; i < Days; i++) seconds[i] /= 60f;
        return seconds;
    }

    /// <summary>Under day slot <paramref name="slot"/>: the day of the month, "今天" for the last.</summary>
    public static string DayLabel(int slot, DateTime today) =>
        slot == Days - 1 ? "今天" : today.Date.AddDays(slot - (Days - 1)).Day.ToString(CultureInfo.InvariantCulture);

    /// <summary>Under a session: its local date as month/day ("3/9"); empty when the service did not say.</summary>
    public static string SessionLabel(long addedAt) =>
        addedAt <= 0 ? "" : LocalDay(addedAt).ToString("M/d", CultureInfo.InvariantCulture);

    /// <summary>Minutes east of UTC now, for the service to count days as the user does.</summary>
    public static int UtcOffsetMinutes() => (int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalMinutes;

    private static DateTime LocalDay(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).LocalDateTime.Date;
}
