using Bumo.Bake.Sounds.Synth;

namespace Bumo.Bake.Sounds.Clips;

/// <summary>Action sounds of the games: shots, jumps, hits, throws and the like.</summary>
internal static class GameClips
{
    private const int R = SoundEffects.Rate;

    // A falling pulse wave with a short echo: "pew".
    public static float[] Shoot()
    {
        var buffer = Signal.Silence(0.28, R);
        var pulse = new Oscillator(R);
        var octave = new Oscillator(R);
        var echo = new Echo(R, 0.035, 0.35, 3000);
        var smooth = new StateVariableFilter(R, 5000, 0.7);
        Voices.Render(buffer, R, 0, 0.28, t =>
        {
            var hz = Sweep.Exponential(1700, 170, 0.18, t);
            var dry = (pulse.Square(hz) * 0.6 + octave.Sine(hz * 2) * 0.4) * Adsr.Percussive(0.08, 0.001).At(t);
            var v = smooth.LowPass(dry);
            return v + 0.5 * echo.Process(v);
        });
        return buffer;
    }

    // A rising sweep with a quick wobble, like a spring letting go.
    public static float[] Jump()
    {
        var buffer = Signal.Silence(0.3, R);
        var osc = new Oscillator(R);
        var body = new Oscillator(R);
        var env = new Adsr(0.004, 0.12, 0.5, 0.12);
        Voices.Render(buffer, R, 0, 0.3, t =>
        {
            var wobble = 1 + 0.07 * Math.Sin(2 * Math.PI * 28 * t) * Math.Exp(-t / 0.1);
            var hz = Sweep.Exponential(220, 820, 0.16, t) * wobble;
            return (0.7 * osc.Triangle(hz) + 0.3 * body.Sine(hz * 0.5)) * env.At(t, 0.14);
        });
        return buffer;
    }

    // A low thump under a short noisy smack, slightly driven for punch.
    public static float[] Hit()
    {
        var buffer = Signal.Silence(0.3, R);
        var osc = new Oscillator(R);
        var noise = new Noise(3003);
        var crunch = new StateVariableFilter(R, 2500, 0.7);
        var smack = new StateVariableFilter(R, 1200, 1.2);
        Voices.Render(buffer, R, 0, 0.3, t =>
        {
            var n = noise.White();
            var v = osc.Sine(Sweep.Exponential(170, 45, 0.12, t)) * Adsr.Percussive(0.16, 0.001).At(t)
                + 0.5 * crunch.LowPass(n) * Math.Exp(-t / 0.025)
                + 0.5 * smack.BandPass(n) * Math.Exp(-t / 0.01);
            return Signal.SoftClip(v, 2.2);
        });
        return buffer;
    }

    // Air rushing past: noise through a band-pass that sweeps up and back as the sound swells.
    public static float[] Throw()
    {
        const double length = 0.45;
        var buffer = Signal.Silence(length, R);
        var noise = new Noise(3004);
        var band = new StateVariableFilter(R, 400, 2.2);
        var air = new StateVariableFilter(R, 3000, 0.7);
        Voices.Render(buffer, R, 0, length, t =>
        {
            var centre = t < 0.22 ? Sweep.Exponential(350, 2200, 0.22, t) : Sweep.Exponential(2200, 700, 0.23, t - 0.22);
            band.Set(centre, 2.2);
            var n = noise.Pink();
            var swell = Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / length)), 2);
            return (band.BandPass(n) * 2.2 + 0.15 * air.HighPass(n)) * swell;
        });
        return buffer;
    }

    // A fast high swish, then the blade's metallic ring of inharmonic partials.
    public static float[] Sword()
    {
        var buffer = Signal.Silence(0.6, R);
        var noise = new Noise(3005);
        var band = new StateVariableFilter(R, 1500, 1.6);
        Voices.Render(buffer, R, 0, 0.2, t =>
        {
            band.Set(Sweep.Exponential(1500, 7000, 0.13, t), 1.6);
            return band.BandPass(noise.White()) * Math.Pow(Math.Sin(Math.PI * t / 0.2), 2);
        }, 0.9);
        (double Ratio, double Decay, double Gain)[] partials =
            [(1, 0.28, 0.5), (1.507, 0.22, 0.35), (2.27, 0.16, 0.3), (2.98, 0.12, 0.22), (3.87, 0.09, 0.18), (1.004, 0.28, 0.3)];
        foreach (var (ratio, decay, gain) in partials)
        {
            var osc = new Oscillator(R);
            var env = Adsr.Percussive(decay, 0.004);
            Voices.Render(buffer, R, 0.09, env.StrikeLength + 0.1, t => osc.Sine(1450 * ratio) * env.At(t), gain);
        }
        return buffer;
    }

    // A hand clap: a few noise bursts a few ms apart, the last one longer, in a small room.
    public static float[] Clap()
    {
        var buffer = Signal.Silence(0.35, R);
        var noise = new Noise(3006);
        double[] starts = [0, 0.009, 0.019, 0.03];
        for (var i = 0; i < starts.Length; i++)
        {
            var band = new StateVariableFilter(R, 1150, 1.1);
            var top = new OnePoleHighPass(R, 600);
            var decay = i == starts.Length - 1 ? 0.06 : 0.004;
            Voices.Render(buffer, R, starts[i], decay * 6, t =>
                top.Process(band.BandPass(noise.White())) * Math.Exp(-t / decay) * Math.Min(1, t / 0.0005), 1.4);
        }
        UiClips.AddRoom(buffer, 0.3, 0.15);
        return buffer;
    }

    // A rubber stamp: a driven low thud, a wooden knock and the slap of paper.
    public static float[] Stamp()
    {
        var buffer = Signal.Silence(0.35, R);
        var low = new Oscillator(R);
        var wood = new Oscillator(R);
        var noise = new Noise(3007);
        var knock = new OnePoleLowPass(R, 800);
        var paper = new StateVariableFilter(R, 2500, 0.8);
        Voices.Render(buffer, R, 0, 0.35, t =>
        {
            var n = noise.White();
            var v = low.Sine(Sweep.Exponential(125, 55, 0.08, t)) * Adsr.Percussive(0.2, 0.001).At(t)
                + 0.45 * wood.Sine(380) * Math.Exp(-t / 0.025)
                + 0.8 * knock.Process(n) * Math.Exp(-t / 0.02)
                + 0.35 * paper.BandPass(n) * Math.Exp(-t / 0.006);
            return Signal.SoftClip(v, 1.8);
        });
        return buffer;
    }

    // A small bubbly pop: a quick upward chirp with a tiny click.
    public static float[] Seed()
    {
        var buffer = Signal.Silence(0.15, R);
        var osc = new Oscillator(R);
        var noise = new Noise(3008);
        var click = new OnePoleHighPass(R, 3000);
        Voices.Render(buffer, R, 0, 0.15, t =>
            osc.Sine(Sweep.Exponential(350, 1400, 0.03, t)) * Adsr.Percussive(0.08, 0.001).At(t)
            + 0.3 * click.Process(noise.White()) * Math.Exp(-t / 0.002));
        return buffer;
    }
}
