namespace Bumo.Bake.Sounds.Synth;

/// <summary>Ready-made notes rendered into a buffer; <c>start</c> and lengths in seconds, pitches in Hz.</summary>
public static class Voices
{
    /// <summary>
    /// A two-operator FM bell: the modulator at <paramref name="ratio"/> × pitch, its depth falling
    /// from <paramref name="index"/> as the note rings, so the strike is bright and the tail pure.
    /// </summary>
    public static void Bell(float[] into, int rate, double start, double hz, double decay, double gain,
        double ratio = 2, double index = 1)
    {
        var carrier = new Oscillator(rate);
        var modulator = new Oscillator(rate);
        var env = Adsr.Percussive(decay, 0.0015);
        Render(into, rate, start, env.StrikeLength, t =>
        {
            var depth = index * Math.Exp(-t / (decay * 0.25));
            return carrier.PhaseModulated(hz, depth * modulator.Sine(hz * ratio) / (2 * Math.PI)) * env.At(t);
        }, gain);
    }

    /// <summary>A plucked string-like note: a saw through a low-pass that closes as the note decays.</summary>
    public static void Pluck(float[] into, int rate, double start, double hz, double decay, double gain,
        double brightness = 4)
    {
        var osc = new Oscillator(rate);
        var filter = new StateVariableFilter(rate, hz * brightness, 0.8);
        var env = Adsr.Percussive(decay, 0.002);
        Render(into, rate, start, env.StrikeLength, t =>
        {
            var e = env.At(t);
            filter.Set(hz * (1 + brightness * e), 0.8);
            return filter.LowPass(osc.Saw(hz)) * e;
        }, gain);
    }

    /// <summary>Calls <paramref name="sample"/> for each sample time (seconds since the note's start) and adds the result.</summary>
    public static void Render(float[] into, int rate, double start, double seconds, Func<double, double> sample, double gain = 1)
    {
        var first = (int)Math.Round(start * rate);
        var count = (int)Math.Ceiling(seconds * rate);
        for (var i = Math.Max(0, -first); i < count && first + i < into.Length; i++)
            into[first + i] += (float)(sample((double)i / rate) * gain);
    }
}
