using System.Globalization;
using System.Numerics;

namespace OrvFramework;

/// <summary>Short texts for very large integers: magnitude suffixes and one thousands separator.</summary>
public static class NumUtil
{
    // Each step divides by a thousand; the quotient then has 4 to 6 digits and fits IntToString.
    private static readonly (int MinPow, int MaxPow, int DivPow, string Suffix)[] _ladder =
    [
        (6, 9, 3, "K"),
        (9, 12, 6, "M"),
        (12, 15, 9, "G"),
        (15, 18, 12, "T"),
        (18, 21, 15, "P"),
        (21, 24, 18, "E"),
        (24, 27, 21, "Z"),
    ];

    /// <summary>
    /// Below 10^6 the number with a separator (<see cref="IntToString"/>); up to 10^27 the quotient
    /// by a power of a thousand with K, M, G, T, P, E or Z ("1,234K"); from 10^27 on "0".
    /// </summary>
    public static string? NumShow(BigInteger sellPrice)
    {
        if (sellPrice < Pow10(6)) return IntToString(sellPrice);
        foreach (var (minPow, maxPow, divPow, suffix) in _ladder)
            if (IsInRange(sellPrice, minPow, maxPow)) return Cacluate(sellPrice, divPow, suffix);
        return "0";
    }

    /// <summary>10^<paramref name="minPow"/> ≤ <paramref name="sellPrice"/> &lt; 10^<paramref name="maxPow"/>, with exact powers.</summary>
    public static bool IsInRange(BigInteger sellPrice, int minPow, int maxPow) =>
        sellPrice >= Pow10(minPow) && sellPrice < Pow10(maxPow);

    /// <summary><see cref="IntToString"/> of <paramref name="sellPrice"/> / 10^<paramref name="divPow"/> (truncated), followed by <paramref name="suffix"/>.</summary>
    public static string Cacluate(BigInteger sellPrice, int divPow, string suffix) =>
        IntToString(BigInteger.Divide(sellPrice, Pow10(divPow))) + suffix;

    /// <summary>
    /// Decimal text: below 1,000 (negatives included) as it is, from 1,000 to 999,999 with a ","
    /// before the last three digits ("12,345"), and null from 1,000,000 on.
    /// </summary>
    public static string? IntToString(BigInteger sellNum)
    {
        if (sellNum < 1000) return sellNum.ToString(CultureInfo.InvariantCulture);
        if (sellNum >= 1_000_000) return null;
        var n = (int)sellNum;
        return string.Create(CultureInfo.InvariantCulture, $"{n / 1000},{n % 1000:D3}");
    }

    /// <summary>The value truncated to an integer, then divided by 100 towards zero (1234.9 gives 12).</summary>
    public static int GetTens(float value) => (int)value / 100;

    /// <summary>The value truncated to an integer, remainder of division by 10 with the value's sign (1234.9 gives 4).</summary>
    public static int GetUnit(float value) => (int)value % 10;

    private static BigInteger Pow10(int power) => power <= 0 ? BigInteger.One : BigInteger.Pow(10, power);
}
