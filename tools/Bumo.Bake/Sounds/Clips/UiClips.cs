using Bumo.Bake.Sounds.Synth;

namespace Bumo.Bake.Sounds.Clips;

/// <summary>Interface and judgement sounds: buttons, stings and the rhythm game's hit grades.</summary>
internal static class UiClips
{
    private const int R = SoundEffects.Rate;

    // A short bright tick with a touch of noise for the edge: crisp but not harsh.
    public static float[] Click()
    {
        var buffer = Signal.Silence(0.06, R);
        var body = new Oscillator(R);
        var overtone = new Oscillator(R);
        var low = new Oscillator(R);
        var noise = new Noise(1001);
        var edge = new StateVariableFilter(R, 5000, 1.2);
        Voices.Render(buffer, R, 0, 0.06, t =>
            body.Sine(1800) * Math.Exp(-t / 0.006)
            + 0.3 * overtone.Sine(3600) * Math.Exp(-t / 0.003)
            + 0.4 * low.Sine(700) * Math.Exp(-t / 0.012)
            + 0.6 * edge.BandPass(noise.White()) * Math.Exp(-t / 0.0015));
        return buffer;
    }

    // Two soft falling blips, rounder and lower than the click.
    public static float[] Close()
    {
        var buffer = Signal.Silence(0.16, R);
        foreach (var (start, from, to) in new[] { (0.0, 900.0, 760.0), (0.05, 640.0, 520.0) })
        {
            var osc = new Oscillator(R);
            var lp = new OnePoleLowPass(R, 2500);
            Voices.Render(buffer, R, start, 0.11, t =>
                lp.Process(osc.Triangle(Sweep.Exponential(from, to, 0.05, t))) * Adsr.Percussive(0.07, 0.003).At(t));
        }
        return buffer;
    }

    // A rising major arpeggio of bells whose last note rings over the chord, in a small room.
    public static float[] Success()
    {
        var buffer = Signal.Silence(1.15, R);
        double[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Voices.Bell(buffer, R, i * 0.085, Sweep.Midi(notes[i]), last ? 0.75 : 0.35, last ? 0.5 : 0.38, 2, 1.4);
            Voices.Pluck(buffer, R, i * 0.085, Sweep.Midi(notes[i] - 12), last ? 0.6 : 0.25, 0.12, 3);
        }
        Voices.Bell(buffer, R, 0.34, Sweep.Midi(88), 0.55, 0.18, 2, 0.8);
        AddRoom(buffer, 0.5, 0.2);
        return buffer;
    }

    // Four falling notes, the last one wobbling down: clearly "not this time", but gentle.
    public static float[] Fail()
    {
        var buffer = Signal.Silence(1.2, R);
        double[] notes = [67, 66, 65, 64];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var start = i * 0.2;
            var length = last ? 0.35 : 0.18;
            var osc = new Oscillator(R);
            var second = new Oscillator(R, 0.25);
            var filter = new StateVariableFilter(R, 800, 1.5);
            var env = new Adsr(0.015, last ? 0.3 : 0.1, last ? 0.5 : 0.7, last ? 0.25 : 0.06);
            var hz = Sweep.Midi(notes[i]);
            Voices.Render(buffer, R, start, env.Length(length), t =>
            {
                var e = env.At(t, length);
                var bend = last ? Sweep.Linear(1, 0.94, 0.8, t) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3)) : 1;
                filter.Set(300 + 1100 * e, 1.5);
                return filter.LowPass(osc.Square(hz * bend, 0.4) + 0.5 * second.Saw(hz * bend * 1.004)) * e;
            }, 0.5);
        }
        AddRoom(buffer, 0.35, 0.12);
        return buffer;
    }

    // A muffled downward bonk: low, short and without brightness.
    public static float[] Miss()
    {
        var buffer = Signal.Silence(0.3, R);
        var osc = new Oscillator(R);
        var lp = new StateVariableFilter(R, 600, 0.7);
        var noise = new Noise(4001);
        var thud = new OnePoleLowPass(R, 400);
        var env = new Adsr(0.005, 0.16, 0, 0.16);
        Voices.Render(buffer, R, 0, 0.3, t =>
            lp.LowPass(osc.Triangle(Sweep.Exponential(190, 105, 0.2, t))) * env.At(t)
            + 0.8 * thud.Process(noise.White()) * Math.Exp(-t / 0.03));
        return buffer;
    }

    // Two bell notes a fifth apart: a pleasant "ding-ding" for a good hit.
    public static float[] Good()
    {
        var buffer = Signal.Silence(0.55, R);
        Voices.Bell(buffer, R, 0, Sweep.Midi(81), 0.3, 0.45, 2, 1.1);
        Voices.Bell(buffer, R, 0.065, Sweep.Midi(88), 0.4, 0.5, 2, 1.1);
        AddRoom(buffer, 0.3, 0.12);
        return buffer;
    }

    // A fast rising arpeggio with glittering high pings and a shimmering tail.
    public static float[] Perfect()
    {
        var buffer = Signal.Silence(0.85, R);
        double[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
            Voices.Bell(buffer, R, i * 0.05, Sweep.Midi(notes[i]), i == notes.Length - 1 ? 0.5 : 0.25, 0.35, 3, 0.9);
        var random = new Noise(4003);
        for (var i = 0; i < 14; i++)
        {
            var start = 0.08 + 0.5 * random.Uniform();
            var hz = 3000 + 4000 * random.Uniform();
            var ping = new Oscillator(R);
            Voices.Render(buffer, R, start, 0.1, t => ping.Sine(hz) * Adsr.Percussive(0.035, 0.001).At(t), 0.14);
        }
        AddRoom(buffer, 0.6, 0.3);
        return buffer;
    }

    /// <summary>Adds a small room's reflections at <paramref name="wet"/> of the dry level.</summary>
    internal static void AddRoom(float[] buffer, double size, double wet)
    {
        var room = new Room(R, size, 0.35);
        for (var i = 0; i < buffer.Length; i++) buffer[i] += (float)(wet * room.Process(buffer[i]));
    }
}
