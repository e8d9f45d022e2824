namespace Bumo.Bake.Sounds.Synth;

/// <summary>Buffer helpers: sample buffers are float arrays in [-1, 1] at a known sample rate.</summary>
public static class Signal
{
    /// <summary>A silent buffer of <paramref name="seconds"/> (rounded to whole samples).</summary>
    public static float[] Silence(double seconds, int sampleRate) => new float[(int)Math.Round(seconds * sampleRate)];

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="into"/> from sample <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void Mix(float[] into, ReadOnlySpan<float> source, int offset, double gain = 1)
    {
        for (var i = Math.Max(0, -offset); i < source.Length && offset + i < into.Length; i++)
            into[offset + i] += (float)(source[i] * gain);
    }

    public static void Scale(Span<float> buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)(buffer[i] * gain);
    }

    /// <summary>Largest absolute sample.</summary>
    public static double Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0.0;
        foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        var sum = 0.0;
        foreach (var s in buffer) sum += (double)s * s;
        return Math.Sqrt(sum / buffer.Length);
    }

    public static double Mean(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        var sum = 0.0;
        foreach (var s in buffer) sum += s;
        return sum / buffer.Length;
    }

    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>Raised-cosine fades over the first and last seconds given, so the edges start and end at zero.</summary>
    public static void FadeEdges(Span<float> buffer, int sampleRate, double fadeIn, double fadeOut)
    {
        var n = buffer.Length;
        var fi = Math.Min(n, (int)(fadeIn * sampleRate));
        var fo = Math.Min(n, (int)(fadeOut * sampleRate));
        for (var i = 0; i < fi; i++) buffer[i] = (float)(buffer[i] * Ramp((double)i / fi));
        for (var i = 0; i < fo; i++) buffer[n - 1 - i] = (float)(buffer[n - 1 - i] * Ramp((double)i / fo));
    }

    /// <summary>Removes DC and rumble below about 20 Hz without touching the edges' silence.</summary>
    public static void BlockDc(Span<float> buffer, int sampleRate)
    {
        var hp = new OnePoleHighPass(sampleRate, 20);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)hp.Process(buffer[i]);
    }

    /// <summary>Smooth saturation: linear near zero, approaching ±1; <paramref name="drive"/> above 1 pushes harder.</summary>
    public static double SoftClip(double x, double drive = 1) => Math.Tanh(x * drive) / Math.Tanh(drive);

    private static double Ramp(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * x);
}
