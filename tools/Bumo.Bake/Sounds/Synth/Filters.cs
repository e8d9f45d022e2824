namespace Bumo.Bake.Sounds.Synth;

/// <summary>One-pole low-pass (6 dB per octave); the cutoff (Hz) may change per sample.</summary>
public sealed class OnePoleLowPass(int sampleRate, double cutoff)
{
    private double _a = Coefficient(sampleRate, cutoff);
    private double _y;

    public void SetCutoff(double hz) => _a = Coefficient(sampleRate, hz);

    public double Process(double x) => _y = x + _a * (_y - x);

    internal static double Coefficient(int sampleRate, double hz) =>
        Math.Exp(-2 * Math.PI * Math.Clamp(hz, 1, sampleRate * 0.49) / sampleRate);
}

/// <summary>One-pole high-pass: the input less its one-pole low-pass. Also a DC blocker at low cutoffs.</summary>
public sealed class OnePoleHighPass(int sampleRate, double cutoff)
{
    private readonly OnePoleLowPass _low = new(sampleRate, cutoff);

    public void SetCutoff(double hz) => _low.SetCutoff(hz);

    public double Process(double x) => x - _low.Process(x);
}

/// <summary>The three outputs of one <see cref="StateVariableFilter"/> step.</summary>
public readonly record struct FilterOutputs(double Low, double Band, double High);

/// <summary>
/// Resonant 12 dB per octave state-variable filter (trapezoidal form), stable while its cutoff
/// (Hz) and Q move every sample. Band is unity gain at the centre.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly int _sampleRate;
    private double _g, _k, _a1, _a2, _a3;
    private double _ic1, _ic2;

    public StateVariableFilter(int sampleRate, double cutoff, double q = 0.707)
    {
        _sampleRate = sampleRate;
        Set(cutoff, q);
    }

    /// <summary>Cutoff clamped below Nyquist; Q from 0.5 (soft) up (ringing).</summary>
    public void Set(double cutoff, double q)
    {
        _g = Math.Tan(Math.PI * Math.Clamp(cutoff, 5, _sampleRate * 0.45) / _sampleRate);
        _k = 1 / Math.Max(q, 0.05);
        _a1 = 1 / (1 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public FilterOutputs Process(double x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return new FilterOutputs(v2, _k * v1, x - _k * v1 - v2);
    }

    public double LowPass(double x) => Process(x).Low;

    public double BandPass(double x) => Process(x).Band;

    public double HighPass(double x) => Process(x).High;
}
