/*
 * Synthesises the notes and hits of a music track by layering short voices into a bus that the
 * caller owns. Pitched parts turn MIDI numbers into hertz, then give Voices.Render or Voices.Bell
 * a start time, a length and a gain. Oscillators and filters are created per call, so no tone or
 * filter state leaks from one note to the next. The noise source is the exception: it is shared,
 * which makes the order of calls part of the result.
 */
using Bumo.Bake.Sounds.Synth;

namespace Bumo.Bake.Sounds.Music;

/// <summary>The band: each call renders one note or hit into a bus buffer; times in seconds, pitches as MIDI notes.</summary>
internal sealed class Instruments(int rate, ulong seed)
{
    /// <summary>
    /// One seeded stream feeds the drums, the pad and the breath of the held lead. Adding, removing
    /// or reordering a call that draws from it changes the noise of those after it, and so the
    /// baked bytes.
    /// </summary>
    private readonly Noise _noise = new(seed);

    public void Kick(float[] bus, double at, double gain)
    {
        var osc = new Oscillator(rate);
        var click = new OnePoleHighPass(rate, 2000);
        // The body is driven by 1.3 into the soft clip, while the click is added after it and so
        // stays undistorted.
        Voices.Render(bus, rate, at, 0.35, t =>
            Signal.SoftClip(osc.Sine(Sweep.Exponential(150, 48, 0.07, t)) * Adsr.Percussive(0.3, 0.001).At(t) * 1.3, 1.5)
            + 0.25 * click.Process(_noise.White()) * Math.Exp(-t / 0.003), gain);
    }

    /// <summary>A hi-hat; <paramref name="open"/> rings longer.</summary>
    public void Hat(float[] bus, double at, double gain, bool open = false)
    {
        var top = new StateVariableFilter(rate, 7500, 0.9);
        // The render window below is five times this decay: 0.175 s closed, 0.6 s open.
        var decay = open ? 0.12 : 0.035;
        Voices.Render(bus, rate, at, decay * 5, t => top.HighPass(_noise.White()) * Adsr.Percussive(decay, 0.0005).At(t), gain);
    }

    public void Snare(float[] bus, double at, double gain)
    {
        var tone = new Oscillator(rate);
        var band = new StateVariableFilter(rate, 1800, 0.8);
        // The tone dies with a 0.04 s time constant under the longer noise, leaving mostly rattle
        // in the tail.
        Voices.Render(bus, rate, at, 0.3, t =>
            0.6 * tone.Sine(Sweep.Exponential(230, 180, 0.03, t)) * Math.Exp(-t / 0.04)
            + band.BandPass(_noise.White()) * Adsr.Percussive(0.14, 0.001).At(t), gain);
    }

    /// <summary>A dry stick click for the count-in.</summary>
    public void Stick(float[] bus, double at, double gain)
    {
        var tone = new Oscillator(rate);
        var band = new StateVariableFilter(rate, 2600, 2);
        Voices.Render(bus, rate, at, 0.08, t =>
            (0.8 * tone.Sine(1250) + band.BandPass(_noise.White())) * Adsr.Percussive(0.025, 0.0005).At(t), gain);
    }

    /// <summary>A soft hand drum marking a note the player hits.</summary>
    public void Conga(float[] bus, double at, double gain)
    {
        var tone = new Oscillator(rate);
        var slap = new StateVariableFilter(rate, 1200, 1);
        // The slap fades to about 5% within 24 ms, so it marks only the attack.
        Voices.Render(bus, rate, at, 0.25, t =>
            tone.Sine(Sweep.Exponential(360, 290, 0.04, t)) * Adsr.Percussive(0.18, 0.001).At(t)
            + 0.3 * slap.BandPass(_noise.White()) * Math.Exp(-t / 0.008), gain);
    }

    /// <summary>A round bass: sine plus a filtered saw that brightens on the attack.</summary>
    public void Bass(float[] bus, double at, double length, int pitch, double gain)
    {
        var hz = Sweep.Midi(pitch);
        var sine = new Oscillator(rate);
        var saw = new Oscillator(rate);
        var filter = new StateVariableFilter(rate, 600, 0.9);
        var env = new Adsr(0.004, 0.25, 0.6, 0.06);
        Voices.Render(bus, rate, at, env.Length(length), t =>
        {
            var e = env.At(t, length);
            // The cutoff starts at 1150 Hz and falls towards 250, passing about 580 Hz at 0.08 s.
            // It is set per sample, before the filter runs.
            filter.Set(250 + 900 * Math.Exp(-t / 0.08), 0.9);
            return Signal.SoftClip((sine.Sine(hz) + 0.5 * filter.LowPass(saw.Saw(hz))) * e, 1.3);
        }, gain);
    }

    /// <summary>A warm pad chord: three detuned saws per note, slowly swelling, low-passed.</summary>
    public void Pad(float[] bus, double at, double length, IEnumerable<int> pitches, double gain)
    {
        var env = new Adsr(0.35, 0.5, 0.8, 0.7);
        foreach (var pitch in pitches)
            foreach (var detune in new[] { -0.08, 0.0, 0.075 })
            {
                // Each saw takes one draw from the shared noise, so a three-note chord uses nine.
                var osc = new Oscillator(rate, _noise.Uniform());
                var lp = new StateVariableFilter(rate, 1400, 0.6);
                // Detune is in semitones, so -0.08 is 8 cents flat.
                var hz = Sweep.Midi(pitch + detune);
                // Dividing by three offsets the three saws per pitch, not the number of pitches:
                // bigger chords come out louder.
                Voices.Render(bus, rate, at, env.Length(length), t => lp.LowPass(osc.Saw(hz)) * env.At(t, length), gain / 3);
            }
    }

    public void Lead(float[] bus, LeadVoice voice, double at, double length, int pitch, double gain)
    {
        var hz = Sweep.Midi(pitch);
        switch (voice)
        {
            case LeadVoice.Bell:
                // Short notes still ring for 0.4 s; the octave above adds a brief sparkle at a
                // fifth of the gain.
                Voices.Bell(bus, rate, at, hz, Math.Max(0.4, length), gain, 3.5, 1.2);
                Voices.Bell(bus, rate, at, hz * 2, 0.25, gain * 0.2, 2, 0.6);
                break;
            default:
                // Every voice but Bell lands here, and any that is not Reed gets the ocarina
                // sound.
                Sustained(bus, at, length, hz, gain, voice == LeadVoice.Reed);
                break;
        }
    }

    // A held lead note with delayed vibrato: an ocarina (triangle and a soft octave) or a reed (filtered pulse).
    private void Sustained(float[] bus, double at, double length, double hz, double gain, bool reed)
    {
        var a = new Oscillator(rate);
        var b = new Oscillator(rate);
        var filter = new StateVariableFilter(rate, 2000, 1.1);
        var env = new Adsr(reed ? 0.01 : 0.03, 0.2, 0.75, 0.12);
        var breath = new OnePoleLowPass(rate, 3000);
        Voices.Render(bus, rate, at, env.Length(length), t =>
        {
            var e = env.At(t, length);
            var f = Vibrato(hz, t);
            if (reed)
            {
                // The cutoff follows both pitch and envelope: for a 440 Hz note it opens from 660
                // Hz at silence to 2860 Hz at full level.
                filter.Set(hz * (1.5 + 5 * e), 1.1);
                return filter.LowPass(a.Square(f, 0.35) + 0.4 * b.Saw(f * 1.003)) * e * 0.7;
            }
            // Only this branch draws breath noise, so switching a note between reed and ocarina
            // shifts the shared stream.
            return (a.Triangle(f) + 0.25 * b.Sine(f * 2) + 0.04 * breath.Process(_noise.White())) * e;
        }, gain);
    }

    /// <summary>
    /// Depth is zero until 0.15 s, half at 0.25 s and full from 0.35 s, so short notes stay steady.
    /// At full depth 440 Hz swings by about 2.6 Hz either way.
    /// </summary>
    private static double Vibrato(double hz, double t) =>
        hz * (1 + 0.006 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Clamp((t - 0.15) / 0.2, 0, 1));
}
