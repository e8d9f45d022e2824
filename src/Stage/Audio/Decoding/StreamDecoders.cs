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

    public static DecodedAudio ReadOgg(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        return ReadAll("OGG", reader.Channels, reader.SampleRate, buffer => reader.ReadSamples(buffer, 0, buffer.Length));
    }

    public static DecodedAudio ReadMp3(byte[] bytes)
    {
        using var file = new MpegFile(new MemoryStream(bytes, writable: false));
        return ReadAll("MP3", file.Channels, file.SampleRate, buffer => file.ReadSamples(buffer, 0, buffer.Length));
    }

    private static DecodedAudio ReadAll(string kind, int channels, int rate, Func<float[], int> read)
    {
        if (!Resampler.IsSupportedLayout(channels, rate, out var problem)) throw new InvalidDataException($"{kind}: {problem}");
        var chunk = new float[ChunkFrames * channels];
        var all = new List<float>(chunk.Length);
        int n;
        while ((n = read(chunk)) > 0)
        {
            if ((long)all.Count + n > Array.MaxLength) throw new InvalidDataException($"{kind}: the sound is too long to hold in memory");
            all.AddRange(chunk.AsSpan(0, n));
        }
        var frames = all.Count / channels;
        if (frames == 0) throw new InvalidDataException($"{kind}: no audio could be decoded");
        return new DecodedAudio(CollectionsMarshal.AsSpan(all)[..(frames * channels)].ToArray(), channels, rate);
    }
}
