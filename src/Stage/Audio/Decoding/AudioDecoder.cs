namespace Stage.Audio;

/// <summary>
/// Turns a sound file's bytes into an <see cref="AudioClip"/>: WAV, OGG Vorbis or MP3, told apart
/// by their first bytes (an MP3 without a tag also by its ".mp3" extension), converted to the mixer rate.
/// </summary>
public static class AudioDecoder
{
    /// <summary>
    /// The clip of <paramref name="bytes"/>, named after <paramref name="path"/>; null with the reason
    /// in <paramref name="error"/> for an unknown, malformed or truncated file. Never throws for bad input.
    /// </summary>
    public static AudioClip? Decode(string path, byte[] bytes, out string? error)
    {
        try
        {
            var decoded = WaveReader.IsWave(bytes) ? WaveReader.Read(bytes)
                : StreamDecoders.IsOgg(bytes) ? StreamDecoders.ReadOgg(bytes)
                : StreamDecoders.IsMp3(bytes) || path.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) ? StreamDecoders.ReadMp3(bytes)
                : throw new InvalidDataException("not a WAV, OGG or MP3 file");
            error = null;
            return AudioClip.FromDecoded(path, decoded.Samples, decoded.Channels, decoded.Frequency);
        }
        catch (Exception e)
        {
            // Anything else thrown while decoding (resampling a huge clip, say) still means "unreadable".
            error = e is InvalidDataException ? e.Message : $"unreadable sound ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    /// <summary>The asset store's importer: the decoded clip, or an exception whose message the store logs.</summary>
    internal static AudioClip Import(string path, byte[] bytes) =>
        Decode(path, bytes, out var error) ?? throw new InvalidDataException(error);
}
