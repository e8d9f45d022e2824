namespace Bumo.Bake.Sounds.Synth;

/// <summary>
/// A phase-accumulating oscillator. The frequency (Hz) is given per sample, so sweeps and vibrato
/// cost nothing extra. Square and saw are band-limited with polyBLEP; the triangle's harmonics fall
/// fast enough to need no correction at the pitches used here.
/// </summary>
public sealed class Oscillator(int sampleRate, double phase = 0)
{
    private readonly double _dt = 1.0 / sampleRate;
    private double _phase = phase - Math.Floor(phase);

    /// <summary>Phase in cycles, 0 (inclusive) to 1.</summary>
    public double Phase => _phase;

    public double Sine(double hz) => Step(Math.Sin(2 * Math.PI * _phase), hz);

    public double Triangle(double hz) => Step(1 - 4 * Math.Abs(_phase - 0.5), hz);

    public double Saw(double hz)
    {
        var inc = Math.Abs(hz) * _dt;
        return Step(2 * _phase - 1 - PolyBlep(_phase, inc), hz);
    }

    /// <summary>A pulse wave; <paramref name="width"/> is the high share of a cycle (0.5 is square).</summary>
    public double Square(double hz, double width = 0.5)
    {
        var inc = Math.Abs(hz) * _dt;
        var v = _phase < width ? 1.0 : -1.0;
        v += PolyBlep(_phase, inc);
        v -= PolyBlep(Wrap(_phase + 1 - width), inc);
        return Step(v, hz);
    }

    /// <summary>Sine with its phase pushed by <paramref name="modulation"/> cycles (two-operator FM).</summary>
    public double PhaseModulated(double hz, double modulation) =>
        Step(Math.Sin(2 * Math.PI * (_phase + modulation)), hz);

    private double Step(double value, double hz)
    {
        _phase = Wrap(_phase + hz * _dt);
        return value;
    }

    private static double Wrap(double p) => p - Math.Floor(p);

    // Removes the step of a discontinuity at phase 0 spread over one sample on each side.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
