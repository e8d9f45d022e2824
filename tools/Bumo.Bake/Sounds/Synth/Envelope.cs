namespace Bumo.Bake.Sounds.Synth;

/// <summary>
/// Attack, decay, sustain, release in seconds; the attack is linear, decay and release fall
/// exponentially (about -60 dB at the end of their time) so tails sound natural. A note's gate is
/// how long it is held; the release starts from whatever level the gate ended on.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: an instant rise (a few ms) and a decay to silence; read it with <see cref="At(double)"/>.</summary>
    public static Adsr Percussive(double decay, double attack = 0.002) => new(attack, decay, 0, 0);

    /// <summary>Seconds from note-on until a note held throughout has decayed to its sustain level.</summary>
    public double StrikeLength => Attack + Decay;

    /// <summary>The level at <paramref name="t"/> seconds for a note that is never released.</summary>
    public double At(double t) => t < 0 ? 0 : Held(t);

    /// <summary>The level (0 to 1) at <paramref name="t"/> seconds after note-on for a note held <paramref name="gate"/> seconds.</summary>
    public double At(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        var tr = t - gate;
        if (Release <= 0 || tr >= Release) return 0;
        return Held(gate) * Fall(tr / Release);
    }

    /// <summary>Seconds until the level is silent for a note held <paramref name="gate"/> seconds.</summary>
    public double Length(double gate) => gate + Release;

    private double Held(double t)
    {
        if (t < Attack) return t / Attack;
        var td = t - Attack;
        if (Decay <= 0) return Sustain;
        if (td >= Decay) return Sustain;
        return Sustain + (1 - Sustain) * Fall(td / Decay);
    }

    // Exponential fall from 1 to 0 over x in [0, 1], bent to end exactly at 0.
    private static double Fall(double x) => (Math.Exp(-6.9 * x) - 0.001) / 0.999;
}
