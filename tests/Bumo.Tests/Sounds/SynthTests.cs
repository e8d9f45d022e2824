/*
 * Tests the building blocks of the sound baker on small signals with known answers: the WAV reader
 * and writer, the envelope, the filters, the oscillators, the noise source and the loudness
 * levelling. Expected values come from the WAV layout or from signal theory rather than from
 * stored results. Filters and oscillators keep state between calls, so each case builds its own
 * and runs it over consecutive samples. Amplitude measures a single frequency in the oscillator
 * test.
 */
using Bumo.Bake.Sounds.Synth;

namespace OrvFramework.Tests.Sounds;

public sealed class SynthTests
{
    [Fact]
    public void Wav_files_round_trip_in_stereo_with_a_canonical_header_and_clamped_samples()
    {
        // 2 and -3 lie outside the range of -1 to 1 and must come back as 1 and -1.
        float[] left = [0, 0.5f, -0.5f, 2f], right = [1, -1, -3f, 0.25f];
        var bytes = WavFile.Write(22050, left, right);
        // A 44-byte header plus 4 frames of 2 channels at 2 bytes each makes 60 bytes.
        Assert.Equal(44 + 4 * 4, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes, so it is 52 here; the field at 28 is bytes
        // per second, 22050 frames of 4 bytes.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(22050 * 4, BitConverter.ToInt32(bytes, 28));
        var wav = WavFile.Read(bytes);
        Assert.Equal((22050, 2, 4), (wav.SampleRate, wav.Channels.Length, wav.Frames));
        // 16-bit storage returns 0.5 slightly off, so values are compared to three decimals.
        Assert.Equal([0, 0.5f, -0.5f, 1f], wav.Channels[0].Select(x => MathF.Round(x, 3)));
        Assert.Equal([1f, -1f, -1f, 0.25f], wav.Channels[1].Select(x => MathF.Round(x, 3)));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = WavFile.Write(8000, [0.1f, 0.2f, 0.3f]);
        // Patches a copy, so one bad case does not leak into the next.
        byte[] With(int at, params byte[] patch) { var b = good.ToArray(); patch.CopyTo(b, at); return b; }
        // The patches hit the format tag at 20, the channel count at 22 and the sample width at
        // 34. Claiming 2 channels makes a frame 4 bytes, and the 6 data bytes of three mono
        // samples then hold one and a half frames. Cutting at 36 ends the file just before its
        // data chunk.
        return new()
        {
            { "not a RIFF/WAVE file", "RIFX"u8.ToArray().Concat(good[4..]).ToArray() },
            { "not a RIFF/WAVE file", good[..10] },
            { "runs past the end", good[..^2] },
            { "not PCM", With(20, 3, 0) },
            { "16-bit", With(34, 8, 0) },
            { "whole frames", With(22, 2, 0) },
            { "no data chunk", good[..36] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_wav_is_refused_with_its_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.005, 0.5)]   // half-way up the attack
    [InlineData(0.01, 1.0)]    // top of the attack
    [InlineData(0.11, 0.5)]    // decayed to sustain
    [InlineData(0.5, 0.5)]     // held
    [InlineData(0.6, 0.0)]     // released after the gate
    [InlineData(-0.1, 0.0)]
    public void The_envelope_rises_decays_holds_and_releases_to_silence(double t, double level)
    {
        var env = new Adsr(0.01, 0.1, 0.5, 0.1);
        // With the gate at 0.5 s and a release of 0.1 s, the level reaches 0 at 0.6 s; the next
        // line looks half-way through that release.
        Assert.Equal(level, env.At(t, 0.5), 3);
        Assert.True(env.At(0.55, 0.5) is > 0 and < 0.5);
        Assert.Equal(0, Adsr.Percussive(0.1).At(0.102), 3);
    }

    [Theory]
    [InlineData(1000, 0.0, -3.5, -2.5)]   // one-pole low-pass at its cutoff: -3 dB
    [InlineData(1000, 10_000, -44, -39)]  // 12 dB per octave far above
    [InlineData(100, 100, -0.5, 0.5)]     // band-pass: unity at the centre
    [InlineData(100, 1000, -18, -16)]     // Q 0.707: 1 / sqrt(1 + Q² (10 - 0.1)²)
    public void Filters_shape_a_sine_as_designed(double cutoff, double probe, double fromDb, double toDb)
    {
        const int rate = 48000;
        var svf = new StateVariableFilter(rate, cutoff, 0.707);
        var onePole = new OnePoleLowPass(rate, cutoff);
        var osc = new Oscillator(rate);
        // A probe of 0 is a marker, not a frequency: it selects the one-pole filter, driven at its
        // own cutoff. Otherwise a cutoff of 100 selects the band-pass output and other cutoffs the
        // low-pass.
        var hz = probe == 0 ? cutoff : probe;
        var output = new float[rate / 2];
        for (var i = 0; i < output.Length; i++)
        {
            var x = osc.Sine(hz);
            output[i] = (float)(probe == 0 ? onePole.Process(x) : cutoff == 100 ? svf.BandPass(x) : svf.LowPass(x));
        }
        // The first quarter second is skipped so that the filter has settled. RMS times the square
        // root of 2 is a sine's peak, so with an input peak of 1 the result is the gain; ten times
        // the cutoff at 12 dB per octave gives about -40 dB.
        var gainDb = Signal.ToDb(Signal.Rms(output.AsSpan(rate / 4)) * Math.Sqrt(2));
        Assert.InRange(gainDb, fromDb, toDb);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Band_limited_waves_keep_their_fundamental_and_fold_little_back(bool square)
    {
        const int rate = 48000;
        var osc = new Oscillator(rate);
        // One second of samples holds a whole number of cycles at 3100 Hz, which Amplitude needs
        // for an exact reading.
        var wave = Enumerable.Range(0, rate).Select(_ => square ? osc.Square(3100) : osc.Saw(3100)).ToArray();
        // The 15th partial (46.5 kHz) folds back to 1.5 kHz: -25 dB for a naive square, far lower corrected.
        Assert.Equal(square ? 4 / Math.PI : 2 / Math.PI, Amplitude(wave, rate, 3100), 1);
        // Uncorrected, the 15th partial would show here at about 0.085 for the square and 0.042
        // for the saw, so 0.01 catches both.
        Assert.True(Amplitude(wave, rate, 1500) < 0.01, $"alias at 1.5 kHz: {Amplitude(wave, rate, 1500)}");
    }

    // Amplitude of one whole-Hz frequency over a one-second buffer (Goertzel).
    private static double Amplitude(double[] x, int rate, int hz)
    {
        var w = 2 * Math.PI * hz / rate;
        double s1 = 0, s2 = 0;
        // The right side is evaluated before the assignment, so s2 receives the old s1.
        foreach (var v in x) (s1, s2) = (v + 2 * Math.Cos(w) * s1 - s2, s1);
        var re = s1 - s2 * Math.Cos(w);
        var im = s2 * Math.Sin(w);
        // Scaled by 2 over the length, a sine of peak 1 gives 1.
        return 2 * Math.Sqrt(re * re + im * im) / x.Length;
    }

    [Fact]
    public void Noise_is_seeded_and_levelling_meets_the_target_or_the_ceiling()
    {
        var a = new Noise(7);
        var b = new Noise(7);
        Assert.Equal(Enumerable.Range(0, 100).Select(_ => a.White()), Enumerable.Range(0, 100).Select(_ => b.White()));

        const int rate = 48000;
        var osc = new Oscillator(rate);
        var tone = Enumerable.Range(0, rate / 2).Select(_ => (float)(0.01 * osc.Sine(1000))).ToArray();
        // Works on the array in place. The quiet tone can reach -20 without its peak touching the
        // -3 dB ceiling, so the target decides the gain.
        Loudness.Normalise(tone, rate, -20, -3);
        Assert.Equal(-20, Loudness.Measure(tone, rate), 1);

        // A lone sample in half a second has a high peak for its loudness, so the ceiling decides
        // here: the peak goes from 0.1, or -20 dB, up to -3 dB.
        var spike = new float[rate / 2];
        spike[1000] = 0.1f;
        Loudness.Normalise(spike, rate, -10, -3, 6);
        Assert.Equal(-3, Signal.ToDb(Signal.Peak(spike)), 2);
    }
}
