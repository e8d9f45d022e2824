using Stage.Audio;


namespace OrvFramework;

/// <summary>
/// The run's click track: one clip with a woodblock knock on every click of a
/// <see cref="CalibrationRun"/>, so the clicks are as evenly spaced as the samples. The first
/// lead-in click and the first counted click are accented (higher and louder): "get ready", then "go".
/// </summary>
public static class CalibrationClicks
{
    public const int SampleRate = 48_000;

    // A woodblock rings in two inharmonic modes that die within tens of milliseconds.
    private const double Pitch = 1_050;
    private const double AccentPitch = 1_480;
    private const double SecondMode = 2.72;
    private const double KnockSeconds = 0.09;

    // Gains keep the knock's worst case (both modes and the strike at their peaks) under full scale.

    /// <summary>The clip for <paramref name="run"/>, a beat longer than its last click.</summary>
    public static AudioClip Create(CalibrationRun run)
    {
        var clicks = run.ClickTimes;
        var samples = new float[(int)((clicks[^1] + CalibrationRun.BeatLength) * SampleRate)];
        for (var i = 0; i < clicks.Count; i++)
        {
            var accent = i == 0 || i == CalibrationRun.LeadInClicks;
            Knock(samples, (int)Math.Round(clicks[i] * SampleRate), accent ? AccentPitch : Pitch, accent ? 0.58f : 0.4f);
        }
        return AudioClip.Create("calibration_clicks", samples, 1, SampleRate);
    }

    private static void Knock(float[] into, int start, double pitch, float gain)
    {
        var length = Math.Min((int)(KnockSeconds * SampleRate), into.Length - start);
        var noise = new Random(start);
        for (var n = 0; n < length; n++)
        {
            var t = n / (double)SampleRate;
            // A 1 ms rise keeps the knock from clicking on its first sample; the modes then decay apart.
            var rise = Math.Min(1.0, t / 0.001);
            var body = Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-t / 0.022);
            var ring = 0.35 * Math.Sin(2 * Math.PI * pitch * SecondMode * t) * Math.Exp(-t / 0.009);
            var strike = 0.25 * (noise.NextDouble() * 2 - 1) * Math.Exp(-t / 0.0015);
            into[start + n] += (float)(gain * rise * (body + ring + strike));
        }
    }
}
