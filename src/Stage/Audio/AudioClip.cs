using Stage.Assets;

namespace Stage.Audio;

/// <summary>
/// A sound decoded into memory: float samples from -1 to 1, interleaved left/right when stereo,
/// at the mixer rate (<see cref="AudioMixer.SampleRate"/>). Loaded from WAV, OGG or MP3 files, or
/// made from code with <see cref="Create"/>. Immutable, so the mixer may read it from any thread.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] _data;

    private AudioClip(string path, string name, float[] data, int channels) : base(path)
    {
        Name = name;
        Channels = channels;
        _data = data;
        Samples = data.Length / channels;
    }

    /// <summary>File name without folder or extension; for clips made from code, the name given.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second of <see cref="Data"/>: always the mixer rate, whatever the source rate was.</summary>
    public int Frequency => AudioMixer.SampleRate;

    /// <summary>Sample frames (one sample per channel each); 0 for an empty clip.</summary>
    public int Samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The samples, interleaved when stereo; <see cref="Samples"/> × <see cref="Channels"/> values.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// A clip from samples made in code (interleaved when stereo) at <paramref name="frequency"/> Hz,
    /// converted to the mixer rate. The samples are copied. Throws for a channel count other than
    /// 1 or 2, a rate outside 1 kHz to 768 kHz, or a sample count that is not whole frames.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Resampler.IsSupportedLayout(channels, frequency, out var problem)) throw new ArgumentException(problem);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples are not whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, name, Resampler.ToMixerRate(samples, channels, frequency), channels);
    }

    /// <summary>A clip over decoded samples the caller gives up; <paramref name="data"/> is kept when already at the mixer rate.</summary>
    internal static AudioClip FromDecoded(string path, float[] data, int channels, int frequency)
    {
        var atRate = frequency == AudioMixer.SampleRate ? data : Resampler.ToMixerRate(data, channels, frequency);
        return new AudioClip(path, System.IO.Path.GetFileNameWithoutExtension(path), atRate, channels);
    }
}
