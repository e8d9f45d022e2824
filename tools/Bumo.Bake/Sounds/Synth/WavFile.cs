/*
 * Converts between float sample arrays and the bytes of a 16-bit PCM RIFF/WAVE file. Write fills
 * in a fixed 44-byte header and then interleaves the channels, passing each sample through
 * Quantise. Read walks the chunks, keeps the format fields it meets, and hands the first data
 * chunk to Decode, which splits it back into one array per channel. A round trip is close but not
 * exact, because writing scales by 32767 and reading divides by 32768.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bumo.Bake.Sounds.Synth;

/// <summary>A decoded 16-bit PCM file: one sample array per channel, values in [-1, 1).</summary>
public sealed record WavData(int SampleRate, float[][] Channels)
{
    /// <summary>
    /// Taken from the first channel only, so it relies on equal channel lengths, which Decode
    /// guarantees.
    /// </summary>
    public int Frames => Channels.Length == 0 ? 0 : Channels[0].Length;

    public double Seconds => (double)Frames / SampleRate;
}

/// <summary>Writes and reads canonical RIFF/WAVE files of 16-bit PCM (a 44-byte header, then the samples).</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>
    /// Encodes the channels (all the same length) at <paramref name="sampleRate"/> Hz. Samples are
    /// clamped to [-1, 1] and rounded to the nearest step, so the same input gives the same bytes.
    /// </summary>
    public static byte[] Write(int sampleRate, params float[][] channels)
    {
        if (channels.Length is < 1 or > 2) throw new ArgumentException("one or two channels", nameof(channels));
        var frames = channels[0].Length;
        // The sample loop indexes every channel by the first one's length, so a shorter channel
        // would throw there and a longer one would lose its end.
        if (channels.Any(c => c.Length != frames)) throw new ArgumentException("channels differ in length", nameof(channels));
        var blockAlign = 2 * channels.Length;
        var dataBytes = frames * blockAlign;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 48000 Hz stereo has a blockAlign of 4, giving 192000.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var at = HeaderBytes;
        for (var f = 0; f < frames; f++)
            foreach (var channel in channels)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[at..], Quantise(channel[f]));
                at += 2;
            }
        return bytes;
    }

    /// <summary>Decodes a 16-bit PCM file; anything else, or a cut-off or inconsistent file, throws <see cref="InvalidDataException"/>.</summary>
    public static WavData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
            var body = at + 8;
            // The sum is done in long because a size near int.MaxValue would wrap negative and
            // pass the test. Sizes of 2 GiB and up read as negative and are refused too.
            if (size < 0 || body + (long)size > bytes.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                if (BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The three fields stay 0 until a format chunk is read, so data that comes before
                // it fails here.
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("needs 16-bit mono or stereo PCM with a format chunk first");
                return Decode(bytes.Slice(body, size), channels, rate);
            }
            // Chunks are padded to an even length that the size leaves out: a size of 5 advances 6
            // bytes. Unknown chunks are skipped this way.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static WavData Decode(ReadOnlySpan<byte> data, int channels, int rate)
    {
        // A stereo frame takes 4 bytes, so 6 bytes of data would leave half a frame and are
        // refused.
        if (data.Length % (2 * channels) != 0) throw new InvalidDataException("data is not whole frames");
        var frames = data.Length / (2 * channels);
        var result = Enumerable.Range(0, channels).Select(_ => new float[frames]).ToArray();
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
                result[c][f] = BinaryPrimitives.ReadInt16LittleEndian(data[((f * channels + c) * 2)..]) / 32768f;
        return new WavData(rate, result);
    }

    /// <summary>
    /// Scaling by 32767 keeps +1 within a short (32768 would overflow); -1 becomes -32767, so
    /// -32768 is never written.
    /// </summary>
    private static short Quantise(float sample) =>
        (short)Math.Round(Math.Clamp((double)sample, -1, 1) * 32767, MidpointRounding.AwayFromZero);
}
