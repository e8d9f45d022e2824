/*
 * Pins the exact output of the static helpers in TimeUtil, NumUtil, StringUtil and TextEscapes
 * with tables of input and expected text. The tests share no state and can run in any order. Many
 * rows sit on either side of a threshold, such as 59 and 60 seconds or 999999 and 1000000, so
 * moving a limit or changing a rounding rule breaks a named case. Bad input has a fixed result
 * too, mostly zero or an empty text rather than an exception.
 */
using System.Numerics;

namespace OrvFramework.Tests.Util;

public sealed class FormattingTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 59.9 stays 59 seconds. The clock gains an hour field only
    /// from 3600 on, while the worded form then drops the seconds, so 3725 gives 01:02:05 but only
    /// 1 hour 2 minutes in words. Negative numbers and NaN count as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00", "0秒")]
    [InlineData(59f, "00:59", "59秒")]
    [InlineData(60f, "01:00", "1分0秒")]
    [InlineData(75f, "01:15", "1分15秒")]
    [InlineData(3599f, "59:59", "59分59秒")]
    [InlineData(3600f, "01:00:00", "1时0分")]
    [InlineData(3725f, "01:02:05", "1时2分")]
    [InlineData(36000f, "10:00:00", "10时0分")]
    [InlineData(59.9f, "00:59", "59秒")]
    [InlineData(-5f, "00:00", "0秒")]
    [InlineData(float.NaN, "00:00", "0秒")]
    public void Durations_split_into_whole_hours_minutes_and_seconds(float seconds, string clock, string words)
    {
        Assert.Equal(clock, TimeUtil.ToTime(seconds));
        Assert.Equal(words, TimeUtil.ToTimeString(seconds));
    }

    /// <summary>
    /// A span must be exceeded before the larger unit is used: exactly 86400 seconds is still 24
    /// hours, and 36 hours becomes 1.5 days. Weeks and months are whole numbers, so 100 days give 3
    /// months. Zero and future times give one second.
    /// </summary>
    [Theory]
    [InlineData(-100 * 86400.0, "3个月前")]
    [InlineData(-61 * 86400.0, "2个月前")]
    [InlineData(-31 * 86400.0, "1个月前")]
    [InlineData(-15 * 86400.0, "2周前")]
    [InlineData(-8 * 86400.0, "1周前")]
    [InlineData(-36 * 3600.0, "1.5天前")]
    [InlineData(-86400.0, "24小时前")]
    [InlineData(-90 * 60.0, "1.5小时前")]
    [InlineData(-3600.0, "60分钟前")]
    [InlineData(-90.0, "1.5分钟前")]
    [InlineData(-60.0, "60秒前")]
    [InlineData(-1.0, "1秒前")]
    [InlineData(0.0, "1秒前")]
    [InlineData(3600.0, "1秒前")]
    public void DateFromNow_picks_the_first_matching_span(double offsetSeconds, string text)
    {
        // A local time turned into Unix seconds with the machine's own offset keeps the expected
        // texts independent of its time zone.
        var now = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var unix = new DateTimeOffset(now).ToUnixTimeSeconds() + (long)offsetSeconds;
        Assert.Equal(text, TimeUtil.DateFromNow(unix.ToString(System.Globalization.CultureInfo.InvariantCulture), now));
    }

    [Fact]
    public void GetTime_is_local_time_of_unix_seconds_and_tolerates_bad_text()
    {
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000).LocalDateTime, TimeUtil.GetTime("1700000000"));
        // Text that is not a number reads as second 0, and a count beyond the range of DateTime
        // ends in its last year instead of throwing.
        Assert.Equal(DateTimeOffset.UnixEpoch.LocalDateTime, TimeUtil.GetTime("abc"));
        Assert.Equal(DateTime.MaxValue.Year, TimeUtil.GetTime(long.MaxValue).Year);
    }

    /// <summary>
    /// The values are strings because an attribute argument cannot be a BigInteger. Negative
    /// numbers come back without a separator, and from 1000000 on the result is null.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1,000")]
    [InlineData("12345", "12,345")]
    [InlineData("999999", "999,999")]
    [InlineData("-5000", "-5000")]
    [InlineData("-99999999999", "-99999999999")]
    [InlineData("1000000", null)]
    [InlineData("99999999999", null)]
    public void IntToString_puts_one_separator_before_the_last_three_digits(string value, string? text)
    {
        Assert.Equal(text, NumUtil.IntToString(BigInteger.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// A suffix takes over once the value reaches 1,000 of its units, and the remainder is cut:
    /// 1234567 / 1000 = 1234, shown as 1,234K. Z is the last suffix, so 10^27 falls out of the
    /// table and gives 0.
    /// </summary>
    [Theory]
    [InlineData("999999", "999,999")]
    [InlineData("1000000", "1,000K")]
    [InlineData("1234567", "1,234K")]
    [InlineData("999999999", "999,999K")]
    [InlineData("1000000000", "1,000M")]
    [InlineData("1000000000000", "1,000G")]
    [InlineData("1000000000000000", "1,000T")]
    [InlineData("1000000000000000000", "1,000P")]
    [InlineData("1000000000000000000000", "1,000E")]
    [InlineData("999999999999999999999999", "999,999E")]
    [InlineData("1000000000000000000000000", "1,000Z")]
    [InlineData("999999999999999999999999999", "999,999Z")]
    [InlineData("1000000000000000000000000000", "0")]
    [InlineData("-7", "-7")]
    public void NumShow_shortens_with_a_suffix_per_thousandfold(string value, string text)
    {
        Assert.Equal(text, NumUtil.NumShow(BigInteger.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Range_and_quotient_helpers()
    {
        // The bounds are powers of ten with the upper one excluded: 10^3 is inside 3 to 6, 10^6 is
        // not.
        Assert.True(NumUtil.IsInRange(1000, 3, 6));
        Assert.False(NumUtil.IsInRange(1_000_000, 3, 6));
        Assert.Equal("12,345X", NumUtil.Cacluate(12_345_678, 3, "X"));
        Assert.Equal(12, NumUtil.GetTens(1234.9f));
        Assert.Equal(4, NumUtil.GetUnit(1234.9f));
        // Negative values are cut toward zero; rounding down would give -13 here.
        Assert.Equal(-12, NumUtil.GetTens(-1234.9f));
        Assert.Equal(-4, NumUtil.GetUnit(-1234.9f));
    }

    /// <summary>
    /// White space alone counts as empty, unlike in string.IsNullOrEmpty.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" \t", true)]
    [InlineData("a", false)]
    public void IsNullOrEmpty_counts_white_space_as_empty(string? value, bool empty)
    {
        Assert.Equal(empty, StringUtil.IsNullOrEmpty(value));
    }

    /// <summary>
    /// Each target type decides for itself: 9999999999 is too large for an int and gives 0 there,
    /// yet parses as a long. Likewise 1.5 gives 0 as an integer, not 1.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42L, 42f)]
    [InlineData(" -7 ", -7, -7L, -7f)]
    [InlineData("1.5", 0, 0L, 1.5f)]
    [InlineData("9999999999", 0, 9999999999L, 9999999999f)]
    [InlineData("x", 0, 0L, 0f)]
    [InlineData(null, 0, 0L, 0f)]
    public void Lenient_parsing_gives_zero_for_text_that_does_not_parse(string? text, int i, long l, float f)
    {
        Assert.Equal(i, StringUtil.ToInt(text));
        Assert.Equal(l, StringUtil.ToLong(text));
        Assert.Equal(f, StringUtil.ToFloat(text));
    }

    [Fact]
    public void Big_integer_texts_add_subtract_and_halve()
    {
        // The sum is beyond 64 bits, so the helper has to work with big integers. An operand that
        // does not parse adds nothing.
        Assert.Equal("100000000000000000000", StringUtil.Plus("99999999999999999999", "1"));
        Assert.Equal("5", StringUtil.Plus("5", "not a number"));

        // A subtraction that would go below zero is refused with an empty result; reaching exactly
        // zero is allowed.
        Assert.False(StringUtil.Reduce("5", "7", out var none));
        Assert.Equal("", none);
        Assert.True(StringUtil.Reduce("7", "5", out var two));
        Assert.Equal("2", two);
        Assert.True(StringUtil.Reduce("5", "5", out var zero));
        Assert.Equal("0", zero);
        Assert.False(StringUtil.Reduce("x", "1", out _));

        // The price is halved once for each count above 1: 100 with 3 gives 100 / 4 = 25. For -101
        // the expected -25 is cut toward zero, where an arithmetic shift would give -26.
        Assert.Equal("25", StringUtil.GetUnitPrice("100", 3));
        Assert.Equal("100", StringUtil.GetUnitPrice("100", 1));
        Assert.Equal("100", StringUtil.GetUnitPrice("100", 0));
        Assert.Equal("-25", StringUtil.GetUnitPrice("-101", 3));
        Assert.Equal("0", StringUtil.GetUnitPrice("100", int.MaxValue));
        Assert.Equal("0", StringUtil.GetUnitPrice("bad", 2));
    }

    /// <summary>
    /// The inputs are verbatim strings, so their backslashes are real characters. In the last row
    /// the first backslash escapes the second and the n stays a letter; replacing one kind of
    /// escape after another could wrongly produce a line break.
    /// </summary>
    [Theory]
    [InlineData(@"a\nb", "a\nb")]
    [InlineData(@"tab\there", "tab\there")]
    [InlineData(@"\u4e2d", "中")]
    [InlineData(@"keep \q and \", @"keep \q and \")]
    [InlineData(@"\\n", @"\n")]
    public void Table_text_escapes_resolve_and_unknown_ones_stay(string text, string resolved)
    {
        Assert.Equal(resolved, TextEscapes.Unescape(text));
    }
}
