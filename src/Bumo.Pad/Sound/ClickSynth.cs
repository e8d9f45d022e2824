namespace Bumo.Pad.Sound;

/// <summary>
/// The virtual pad's metronome clicks, made when needed so the pad needs no sound files: a
/// woodblock-like knock of two damped resonances, mono at <see cref="SampleRate"/>.
/// </summary>
public static class ClickSynth
{
    public const int SampleRate = 48000;

    /// <summary>Length of every click in seconds.</summary>
    public const double Seconds = 0.03;

    /// <summary>Peak of the normal click (about -6 dBFS); the accent peaks at <see cref="AccentPeak"/>.</summary>
    public const float NormalPeak = 0.5f;

    /// <summary>Peak of the accented click (about -2 dBFS).</summary>
    public const float AccentPeak = 0.8f;

    /// <summary>
    /// A new buffer of one click: 1440 samples in [-1, 1], starting and ending at silence. The
    /// accent (the first beat of a bar) is a fifth higher and louder than a normal beat.
    /// </summary>
    public static float[] Create(bool accent)
    {
        // A block of wood rings at a low mode and a weaker, faster-dying one about 2.7 times higher.
        var f1 = accent ? 1500.0 : 1000.0;
        var f2 = f1 * 2.72;
        var samples = new float[(int)(Seconds * SampleRate)];
        var fade = SampleRate / 200;
        var peak = 0.0;
        var raw = new double[samples.Length];
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (double)i / SampleRate;
            var strike = 1 - Math.Exp(-t / 0.0003);
            raw[i] = strike * (Math.Sin(2 * Math.PI * f1 * t) * Math.Exp(-t / 0.006)
                + 0.4 * Math.Sin(2 * Math.PI * f2 * t) * Math.Exp(-t / 0.0025));
            var left = raw.Length - 1 - i;
            if (left < fade) raw[i] *= (double)left / fade;
            peak = Math.Max(peak, Math.Abs(raw[i]));
        }
        var gain = (accent ? AccentPeak : NormalPeak) / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(raw[i] * gain);
        return samples;
    }
}
