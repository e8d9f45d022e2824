namespace Bumo.Bake.Sounds.Synth;

/// <summary>Seeded noise: the same seed gives the same samples on every machine (xorshift64*).</summary>
public sealed class Noise(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    private double _b0, _b1, _b2;

    /// <summary>Uniform white noise in [-1, 1).</summary>
    public double White() => Uniform() * 2 - 1;

    /// <summary>Uniform in [0, 1).</summary>
    public double Uniform()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Roughly pink noise (-3 dB per octave), about the loudness of <see cref="White"/>.</summary>
    public double Pink()
    {
        var w = White();
        _b0 = 0.99765 * _b0 + w * 0.0990460;
        _b1 = 0.96300 * _b1 + w * 0.2965164;
        _b2 = 0.57000 * _b2 + w * 1.0526913;
        return (_b0 + _b1 + _b2 + w * 0.1848) * 0.3;
    }
}
