namespace Stage.UI.Charts;

/// <summary>Round axis ranges for data the caller has not bounded itself.</summary>
public static class ChartScale
{
    private static readonly float[] _steps = [1f, 2f, 2.5f, 5f];

    /// <summary>
    /// The smallest step of 1, 2, 2.5 or 5 times a power of ten of which <paramref name="ticks"/>
    /// steps reach <paramref name="max"/>; a series with nothing above zero gets the step 1, so it
    /// still has an axis.
    /// </summary>
    public static float NiceStep(float max, int ticks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ticks, 1);
        if (!float.IsFinite(max) || max <= 0) return 1f;
        var raw = max / ticks;
        var power = MathF.Pow(10f, MathF.Floor(MathF.Log10(raw)));
        foreach (var s in _steps)
            // The tolerance keeps 50 / 5 at 10 rather than rounding up past it.
            if (s * power * (1 + 1e-5f) >= raw) return s * power;
        return 10f * power;
    }
}
