/*
 * Pulls samples from NVorbis or NLayer in chunks until a read yields none, then returns them as
 * one array. Each decode opens its reader inside Guarded, drains it with ReadAll into a Raw, and
 * passes that to Checked, which rejects results that cannot be used. The samples keep the file's
 * own rate.
 */
using System.Runtime.InteropServices;
using NLayer;
using NVorbis;

namespace Stage.Audio;

/// <summary>OGG Vorbis and MP3 decoded in full through their libraries; failures throw <see cref="InvalidDataException"/>.</summary>
internal static class StreamDecoders
{
    private const int ChunkFrames = 4096;

    public static bool IsOgg(ReadOnlySpan<byte> b) => b.StartsWith("OggS"u8);

    /// <summary>An ID3 tag or an MPEG audio frame sync at the start.</summary>
    public static bool IsMp3(ReadOnlySpan<byte> b) => b.StartsWith("ID3"u8) || (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0);

    /// <summary>
    /// Checked wraps Guarded from outside, so its specific reasons reach the caller without being
    /// reworded as damaged data.
    /// </summary>
    public static DecodedAudio ReadOgg(byte[] bytes) => Checked("OGG", Guarded("OGG", () =>
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        return ReadAll(reader.Channels, reader.SampleRate, buffer => reader.ReadSamples(buffer, 0, buffer.Length));
    }));

    public static DecodedAudio ReadMp3(byte[] bytes) => Checked("MP3", Guarded("MP3", () =>
    {
        using var file = new MpegFile(new MemoryStream(bytes, writable: false));
        return ReadAll(file.Channels, file.SampleRate, buffer => file.ReadSamples(buffer, 0, buffer.Length));
    }));

    /// <summary>Runs a library decode; whatever the library throws on a damaged stream becomes one readable reason.</summary>
    private static Raw Guarded(string kind, Func<Raw> decode)
    {
        try { return decode(); }
        catch (Exception e)
        {
            throw new InvalidDataException($"{kind}: damaged or unsupported data ({e.Message})", e);
        }
    }

    private static Raw ReadAll(int channels, int rate, Func<float[], int> read)
    {
        var all = new List<float>();
        // Returns before sizing a buffer by an unsupported channel count; Checked repeats the test
        // and throws the reason.
        if (!Resampler.IsSupportedLayout(channels, rate, out _)) return new Raw(all, channels, rate, false);
        var chunk = new float[ChunkFrames * channels];
        int n;
        while ((n = read(chunk)) > 0)
        {
            // Reported as a flag because an exception here would be caught by Guarded. The sum is
            // taken as long so it cannot wrap past int.
            if ((long)all.Count + n > Array.MaxLength) return new Raw(all, channels, rate, true);
            all.AddRange(chunk.AsSpan(0, n));
        }
        return new Raw(all, channels, rate, false);
    }

    private static DecodedAudio Checked(string kind, Raw raw)
    {
        // The layout test comes first: an unsupported layout also has no samples and would
        // otherwise be reported as empty.
        if (!Resampler.IsSupportedLayout(raw.Channels, raw.Rate, out var problem)) throw new InvalidDataException($"{kind}: {problem}");
        if (raw.TooLong) throw new InvalidDataException($"{kind}: the sound is too long to hold in memory");
        var frames = raw.Samples.Count / raw.Channels;
        if (frames == 0) throw new InvalidDataException($"{kind}: no audio could be decoded");
        // Cuts an incomplete last frame: 5 stereo samples make 2 frames, so 4 are kept.
        return new DecodedAudio(CollectionsMarshal.AsSpan(raw.Samples)[..(frames * raw.Channels)].ToArray(), raw.Channels, raw.Rate);
    }

    private readonly record struct Raw(List<float> Samples, int Channels, int Rate, bool TooLong);
}
