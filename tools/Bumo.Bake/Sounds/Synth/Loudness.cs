namespace Bumo.Bake.Sounds.Synth;

/// <summary>
/// A rough perceived-loudness measure so short clips can sit at a similar level: the signal is
/// weighted like the ear (lows cut below about 100 Hz, presence lifted above 2 kHz) and the
/// loudest 100 ms window's RMS is taken, in dBFS.
/// </summary>
public static class Loudness
{
    public const double WindowSeconds = 0.1;

    public static double Measure(ReadOnlySpan<float> buffer, int sampleRate)
    {
        var weighted = new double[buffer.Length];
        var low = new StateVariableFilter(sampleRate, 100, 0.6);
        var presence = new StateVariableFilter(sampleRate, 2000, 0.6);
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = low.HighPass(buffer[i]);
            weighted[i] = x + 0.6 * presence.HighPass(x);
        }
        var window = Math.Max(1, (int)(WindowSeconds * sampleRate));
        double sum = 0, loudest = 0;
        for (var i = 0; i < weighted.Length; i++)
        {
            sum += weighted[i] * weighted[i];
            if (i >= window) sum -= weighted[i - window] * weighted[i - window];
            loudest = Math.Max(loudest, sum);
        }
        return Signal.ToDb(Math.Sqrt(Math.Max(loudest, 0) / window));
    }

    /// <summary>
    /// Scales the buffer so its loudness is <paramref name="targetDb"/> while its peak stays at or
    /// below <paramref name="ceilingDb"/>. When the peak stops it first, quiet parts may be lifted by
    /// up to <paramref name="saturateDb"/> by rounding the peaks off (tanh), so spiky clips are not
    /// left much quieter than smooth ones; the peak then sits at the ceiling.
    /// </summary>
    public static void Normalise(Span<float> buffer, int sampleRate, double targetDb, double ceilingDb, double saturateDb = 0)
    {
        var peak = Signal.Peak(buffer);
        if (peak <= 0) return;
        var wanted = targetDb - Measure(buffer, sampleRate);
        if (wanted <= ceilingDb - Signal.ToDb(peak))
        {
            Signal.Scale(buffer, Signal.FromDb(wanted));
            return;
        }
        var source = buffer.ToArray();
        var shaped = new float[source.Length];
        // Louder grows with the drive: bisect for the target within the drive the limit allows.
        double low = 0, high = Drive(Signal.FromDb(saturateDb));
        if (LoudnessAt(high) > targetDb)
            for (var step = 0; step < 24; step++)
            {
                var mid = (low + high) / 2;
                if (LoudnessAt(mid) > targetDb) high = mid;
                else low = mid;
            }
        LoudnessAt(high);
        shaped.CopyTo(buffer);

        double LoudnessAt(double drive)
        {
            var norm = drive > 0 ? Math.Tanh(drive) : 1;
            for (var i = 0; i < source.Length; i++)
            {
                var x = source[i] / peak;
                shaped[i] = (float)((drive > 0 ? Math.Tanh(drive * x) : x) / norm * Signal.FromDb(ceilingDb));
            }
            return Measure(shaped, sampleRate);
        }
    }

    // The drive whose small-signal lift d / tanh(d) equals the given gain.
    private static double Drive(double gain)
    {
        if (gain <= 1) return 0;
        double low = 0, high = 20;
        for (var step = 0; step < 40; step++)
        {
            var mid = (low + high) / 2;
            if (mid / Math.Tanh(mid) > gain) high = mid;
            else low = mid;
        }
        return low;
    }
}
