using System.Globalization;
using System.Numerics;

namespace OrvFramework;

/// <summary>Lenient number parsing and arithmetic on arbitrarily large integers held as decimal texts.</summary>
public static class StringUtil
{
    /// <summary>True when <paramref name="value"/> is null, empty or only white space.</summary>
    public static bool IsNullOrEmpty(string? value) => string.IsNullOrWhiteSpace(value);

    /// <summary>The 32-bit integer of <paramref name="str"/>, or 0 when it does not parse.</summary>
    public static int ToInt(string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The 64-bit integer of <paramref name="str"/>, or 0 when it does not parse.</summary>
    public static long ToLong(string? str) =>
        long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The float of <paramref name="str"/> (a point as decimal separator), or 0 when it does not parse.</summary>
    public static float ToFloat(string? str) =>
        float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Decimal text of <paramref name="str"/> + <paramref name="value"/>; an operand that is not an integer text counts as 0.</summary>
    public static string Plus(string? str, string? value) => Text(Big(str) + Big(value));

    /// <summary>
    /// When <paramref name="str"/> ≥ <paramref name="value"/>: <paramref name="result"/> is the difference and
    /// the answer true; otherwise (an operand that is not an integer text included) "" and false.
    /// </summary>
    public static bool Reduce(string? str, string? value, out string result)
    {
        result = "";
        if (!TryBig(str, out var a) || !TryBig(value, out var b) || a < b) return false;
        result = Text(a - b);
        return true;
    }

    /// <summary>
    /// Decimal text of <paramref name="str"/> / 2^(<paramref name="level"/> − 1), truncated towards zero.
    /// A level below 1 counts as 1 (the price itself); a text that is not an integer gives "0".
    /// </summary>
    public static string GetUnitPrice(string? str, int level)
    {
        var price = Big(str);
        var halvings = Math.Max(level, 1) - 1;
        // Shifting the magnitude keeps huge levels cheap and truncates towards zero for negatives too.
        var magnitude = halvings >= BigInteger.Abs(price).GetBitLength() ? BigInteger.Zero : BigInteger.Abs(price) >> halvings;
        return Text(price.Sign < 0 ? -magnitude : magnitude);
    }

    private static bool TryBig(string? text, out BigInteger value) =>
        BigInteger.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    private static BigInteger Big(string? text) => TryBig(text, out var v) ? v : BigInteger.Zero;

    private static string Text(BigInteger value) => value.ToString(CultureInfo.InvariantCulture);
}
