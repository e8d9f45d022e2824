/*
 * Reduces a set of measured values to count, mean, median, 95th percentile and extremes, and
 * formats them as a Markdown row that fits Header. Of does the calculation once, and the Row
 * overloads only format, either from seconds to milliseconds or in a unit the caller chooses.
 */
using System.Globalization;

namespace Bumo.Pad.Bench;

/// <summary>Summary of a set of durations, printed in milliseconds.</summary>
internal sealed record Stats(int Count, double Mean, double P50, double P95, double Max, double Min)
{
    public static Stats Of(IReadOnlyCollection<double> seconds)
    {
        if (seconds.Count == 0) throw new InvalidOperationException("Nothing was measured.");
        var sorted = seconds.Order().ToArray();
        // Nearest rank on the sorted values, without interpolation: for 200 values the 95th
        // percentile is index round(0.95 * 199) = 189.
        double At(double q) => sorted[(int)Math.Min(sorted.Length - 1, Math.Round(q * (sorted.Length - 1)))];
        return new Stats(sorted.Length, sorted.Average(), At(0.5), At(0.95), sorted[^1], sorted[0]);
    }

    /// <summary>
    /// Non-zero values under 0.01 ms switch to scientific notation, as two decimals would hide
    /// them: 0.000002 s prints as 2E-3.
    /// </summary>
    public static string Ms(double seconds) => (seconds * 1000).ToString(seconds != 0 && Math.Abs(seconds) < 1e-5 ? "0.###E+0" : "0.00", CultureInfo.InvariantCulture);

    public string Row(string label) =>
        $"| {label} | {Count} | {Ms(Min)} | {Ms(Mean)} | {Ms(P50)} | {Ms(P95)} | {Ms(Max)} |";

    /// <summary>A row of values already in the unit to print (frames, say), two decimals; <paramref name="unit"/> scales them.</summary>
    public string Row(string label, double unit)
    {
        string F(double v) => (v * unit).ToString("0.00", CultureInfo.InvariantCulture);
        return $"| {label} | {Count} | {F(Min)} | {F(Mean)} | {F(P50)} | {F(P95)} | {F(Max)} |";
    }

    public const string Header = "| measured | n | min ms | mean ms | p50 ms | p95 ms | max ms |\n| --- | ---: | ---: | ---: | ---: | ---: | ---: |";
}
