namespace Bumo.Bake.Sounds.Synth;

/// <summary>Pitch and parameter glides over time.</summary>
public static class Sweep
{
    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>; holds the end value after. Both ends must be positive.</summary>
    public static double Exponential(double from, double to, double seconds, double t) =>
        t <= 0 ? from : t >= seconds ? to : from * Math.Pow(to / from, t / seconds);

    /// <summary>Linear glide, held at the ends.</summary>
    public static double Linear(double from, double to, double seconds, double t) =>
        t <= 0 ? from : t >= seconds ? to : from + (to - from) * t / seconds;

    /// <summary>Equal-tempered frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);
}
