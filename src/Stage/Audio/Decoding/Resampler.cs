namespace Stage.Audio;

/// <summary>Converts interleaved samples to the mixer rate by linear interpolation between neighbouring frames.</summary>
internal static class Resampler
{
    public const int MinFrequency = 1_000;
    public const int MaxFrequency = 768_000;

    /// <summary>True for 1 or 2 channels at a rate the engine accepts; otherwise says why.</summary>
    public static bool IsSupportedLayout(int channels, int frequency, out string? problem)
    {
        problem = channels is < 1 or > 2 ? $"{channels} channels (only mono and stereo are supported)"
            : frequency is < MinFrequency or > MaxFrequency ? $"sample rate {frequency} Hz is outside {MinFrequency}..{MaxFrequency}"
            : null;
        return problem is null;
    }

    /// <summary>
    /// A new array at <see cref="AudioMixer.SampleRate"/> with the same duration (rounded to whole frames).
    /// Values that are not finite become silence, so one bad sample cannot poison the mix.
    /// </summary>
    public static float[] ToMixerRate(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var frames = samples.Length / channels;
        if (frequency == AudioMixer.SampleRate) return Sanitised(samples[..(frames * channels)]);
        var outFrames = (long)Math.Round(frames * (double)AudioMixer.SampleRate / frequency);
        if (outFrames * channels > Array.MaxLength) throw new InvalidDataException("the sound is too long to hold in memory");
        var output = new float[outFrames * channels];
        var step = frequency / (double)AudioMixer.SampleRate;
        var last = frames - 1;
        for (long i = 0; i < outFrames; i++)
        {
            var pos = i * step;
            var i0 = Math.Min((int)pos, last);
            var i1 = Math.Min(i0 + 1, last);
            var t = (float)(pos - i0);
            for (var c = 0; c < channels; c++)
            {
                var a = Finite(samples[i0 * channels + c]);
                var b = Finite(samples[i1 * channels + c]);
                output[i * channels + c] = a + (b - a) * t;
            }
        }
        return output;
    }

    private static float[] Sanitised(ReadOnlySpan<float> samples)
    {
        var copy = samples.ToArray();
        for (var i = 0; i < copy.Length; i++) copy[i] = Finite(copy[i]);
        return copy;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
