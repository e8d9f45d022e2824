using System.Globalization;

namespace OrvFramework;

/// <summary>Display texts for second counts and Unix times.</summary>
public static class TimeUtil
{
    private const long MinUnixSeconds = -62_135_596_800; // 0001-01-01
    private const long MaxUnixSeconds = 253_402_300_799; // 9999-12-31 23:59:59

    /// <summary>The local time of a Unix time in seconds written as a decimal integer; a text that is not one reads as 0 (the epoch).</summary>
    public static DateTime GetTime(string value) =>
        GetTime(long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0);

    /// <summary>The local time of 1970-01-01 00:00 UTC plus <paramref name="value"/> seconds, clamped to the calendar's range.</summary>
    public static DateTime GetTime(long value) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(value, MinUnixSeconds, MaxUnixSeconds)).LocalDateTime;

    /// <summary>How long ago the Unix time <paramref name="value"/> was, from now: "3个月前" down to "1秒前".</summary>
    public static string DateFromNow(string value) => DateFromNow(value, TimeProvider.System);

    /// <summary>As <see cref="DateFromNow(string)"/>, measured from the local time of <paramref name="clock"/>.</summary>
    public static string DateFromNow(string value, TimeProvider clock) => DateFromNow(value, clock.GetLocalNow().DateTime);

    /// <summary>As <see cref="DateFromNow(string)"/>, measured from <paramref name="now"/> (local time).</summary>
    public static string DateFromNow(string value, DateTime now)
    {
        var d = now - GetTime(value);
        if (d.TotalDays > 90) return "3个月前";
        if (d.TotalDays > 60) return "2个月前";
        if (d.TotalDays > 30) return "1个月前";
        if (d.TotalDays > 14) return "2周前";
        if (d.TotalDays > 7) return "1周前";
        // The fractional totals are shown as they are (36 hours give "1.5天前").
        if (d.TotalDays > 1) return General(d.TotalDays) + "天前";
        if (d.TotalHours > 1) return General(d.TotalHours) + "小时前";
        if (d.TotalMinutes > 1) return General(d.TotalMinutes) + "分钟前";
        if (d.TotalSeconds >= 1) return General(d.TotalSeconds) + "秒前";
        return "1秒前";
    }

    /// <summary>Clock text of <paramref name="value"/> seconds: "mm:ss" under an hour, else "hh:mm:ss". Negative and NaN count as 0.</summary>
    public static string ToTime(float value)
    {
        var (h, m, s) = Split(value);
        return h <= 0 ? Invariant($"{m:D2}:{s:D2}") : Invariant($"{h:D2}:{m:D2}:{s:D2}");
    }

    /// <summary>Duration text: "1时2分" from an hour (seconds dropped), "1分15秒" from a minute, else "59秒". Negative and NaN count as 0.</summary>
    public static string ToTimeString(float value)
    {
        var (h, m, s) = Split(value);
        if (h > 0) return Invariant($"{h}时{m}分");
        return m > 0 ? Invariant($"{m}分{s}秒") : Invariant($"{s}秒");
    }

    private static (long H, long M, long S) Split(float value)
    {
        // A negative or undefined duration has no sensible clock text; show it as nothing elapsed.
        double v = float.IsNaN(value) || value < 0 ? 0 : value;
        var h = (long)Math.Floor(v / 3600);
        var m = (long)Math.Floor(v / 60 - h * 60);
        var s = (long)Math.Floor(v - m * 60 - h * 3600);
        return (h, m, s);
    }

    private static string General(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
