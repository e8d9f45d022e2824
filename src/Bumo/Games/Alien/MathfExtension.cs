namespace OrvFramework;

/// <summary>Seconds and beats at a tempo.</summary>
public static class MathfExtension
{
    /// <summary>Beats in <paramref name="seconds"/> at <paramref name="bpm"/> beats per minute.</summary>
    public static float SecondsToBeats(float seconds, float bpm) => seconds * bpm / 60f;

    /// <summary>Seconds of <paramref name="beats"/> at <paramref name="bpm"/> beats per minute.</summary>
    public static float BeatsToSeconds(float beats, float bpm) => beats * 60f / bpm;
}
