/*
 * Parses a wave file held in memory into interleaved floats, with integer samples scaled to
 * between -1 and 1. Read walks the chunks after the 12-byte header; ReadFormat validates the
 * format chunk into a Format, and Decode relies on that when it converts the samples. The format
 * must come before the data, and the first data chunk ends the walk, so whatever follows it is not
 * looked at.
 */
using System.Buffers.Binary;

namespace Stage.Audio;

/// <summary>Samples a decoder produced: interleaved floats, their channel count and rate.</summary>
internal readonly record struct DecodedAudio(float[] Samples, int Channels, int Frequency);

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits,
/// plain or in the extensible layout, mono or stereo, any rate. Unknown chunks are skipped.
/// Anything malformed or cut short throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
internal static class WaveReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The length test comes first so that both slices stay in range. The size stored in bytes 4 to
    /// 7 is not compared with the real length.
    /// </summary>
    public static bool IsWave(ReadOnlySpan<byte> b) => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static DecodedAudio Read(ReadOnlySpan<byte> bytes)
    {
        if (!IsWave(bytes)) throw new InvalidDataException("not a RIFF/WAVE file");
        Format? format = null;
        var pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail is ignored. If an odd-sized last chunk
        // lacks its pad byte, pos ends one past the end and the difference of -1 stops the loop.
        while (bytes.Length - pos >= 8)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            // Compared as unsigned before any cast: once this passes, size is at most the bytes
            // left, so the int casts below keep its value.
            if (size > (uint)(bytes.Length - body))
                throw new InvalidDataException($"chunk '{Printable(id)}' needs {size} bytes but only {bytes.Length - body} remain (truncated file)");
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8)) format = ReadFormat(chunk);
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new InvalidDataException("data chunk comes before the fmt chunk");
                return new DecodedAudio(Decode(chunk, f), f.Channels, f.Rate);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(format is null ? "no fmt chunk" : "no data chunk");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> c)
    {
        if (c.Length < 16) throw new InvalidDataException($"fmt chunk of {c.Length} bytes is too short");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(c);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(c[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(c[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(c[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(c[14..]);
        // The extensible tag only says that the real one is in the sub-format, so it is replaced
        // before the sample size is judged.
        if (tag == FormatExtensible)
        {
            // The sub-format GUID starts with the plain format tag.
            if (c.Length < 40) throw new InvalidDataException("extensible fmt chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(c[24..]);
        }
        var supported = tag switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => throw new InvalidDataException($"format tag {tag} is not PCM or float"),
        };
        if (!supported) throw new InvalidDataException($"{bits}-bit {(tag == FormatPcm ? "PCM" : "float")} samples are not supported");
        // A rate beyond int is capped rather than cast, which could turn it negative; the cap is
        // still above MaxFrequency and is rejected.
        if (!Resampler.IsSupportedLayout(channels, rate > int.MaxValue ? int.MaxValue : (int)rate, out var problem))
            throw new InvalidDataException(problem);
        // Decode steps through tightly packed samples, so padded blocks are refused. Stereo 16-bit
        // must give 2 * 16 / 8 = 4.
        if (blockAlign != channels * bits / 8)
            throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new Format(tag == FormatFloat, channels, (int)rate, bits / 8);
    }

    private static float[] Decode(ReadOnlySpan<byte> data, Format f)
    {
        // A trailing partial frame is dropped rather than read past.
        var frames = data.Length / (f.Bytes * f.Channels);
        // A data chunk too small for one frame gives an empty array, not an exception.
        var output = new float[frames * f.Channels];
        for (var i = 0; i < output.Length; i++)
        {
            var s = data.Slice(i * f.Bytes, f.Bytes);
            // Eight-bit samples are unsigned around 128, so 0 gives -1 and 255 gives about 0.992.
            // For 24 bits, shifting left then right by 8 copies the sign bit down: bytes 00 00 80
            // become -8388608, hence -1. The 32-bit case divides as double and rounds once, to
            // float.
            output[i] = (f.IsFloat, f.Bytes) switch
            {
                (true, 4) => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (true, _) => Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                (false, 1) => (s[0] - 128) / 128f,
                (false, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 3) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }
        return output;
    }

    /// <summary>
    /// Also catches 64-bit samples too large for float: 1e300 narrows to infinity and becomes 0.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// The id comes straight from the file, so bytes outside printable ASCII are replaced before it
    /// enters an error message.
    /// </summary>
    private static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Bytes is the size of one sample of one channel, not of a whole frame.
    /// </summary>
    private readonly record struct Format(bool IsFloat, int Channels, int Rate, int Bytes);
}
