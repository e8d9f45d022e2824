/*
 * Tests AudioDecoder on WAV, OGG and MP3 bytes, and AudioClip.Create on samples made in code. WAV
 * input is assembled by the Wav helper, so each row can break one header field, while OGG and MP3
 * come from fixtures. Decoding returns a clip at the mixer's rate, or null with a reason, and must
 * not throw on damaged input. The store test then follows that reason into the engine's log.
 */
using Stage.Audio;
using Stage.Tests.Assets;

namespace Stage.Tests.Audio;

public class DecoderTests
{
    // Each row encodes the frames [0.5, -0.5] (mono) or [(0.5, -0.25), (-1, 0)] (stereo) in one sample format.
    public static TheoryData<string, byte[], float[]> Formats => new()
    {
        { "8-bit", Wav.File(1, 1, 48000, 8, [192, 64]), [0.5f, -0.5f] },
        { "16-bit stereo", Wav.File(1, 2, 48000, 16, Wav.Pcm16(16384, -8192, -32768, 0)), [0.5f, -0.25f, -1f, 0f] },
        { "24-bit", Wav.File(1, 1, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), [0.5f, -0.5f] },
        { "32-bit", Wav.File(1, 1, 48000, 32, [.. BitConverter.GetBytes(1 << 30), .. BitConverter.GetBytes(-(1 << 30))]), [0.5f, -0.5f] },
        { "float", Wav.File(3, 1, 48000, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-0.5f)]), [0.5f, -0.5f] },
        { "double", Wav.File(3, 1, 48000, 64, [.. BitConverter.GetBytes(0.5), .. BitConverter.GetBytes(-0.5)]), [0.5f, -0.5f] },
        { "extensible 16-bit", Wav.File(1, 1, 48000, 16, Wav.Pcm16(16384, -16384), extensible: true), [0.5f, -0.5f] },
        { "float NaN is silence", Wav.File(3, 1, 48000, 32, [.. BitConverter.GetBytes(float.NaN), .. BitConverter.GetBytes(-0.5f)]), [0f, -0.5f] },
        { "odd chunk padded, partial frame dropped", Wav.Riff(Wav.Chunk("LIST", [1, 2, 3]), Wav.File(1, 1, 48000, 16, [])[12..^8], Wav.Chunk("data", [0x00, 0x40, 0x7F])), [0.5f] },
    };

    /// <summary>
    /// Integer samples are divided by their full scale: 16384 / 32768 = 0.5, and unsigned 8-bit 192
    /// gives (192 - 128) / 128 = 0.5. In the last row, [12..^8] cuts the 12-byte RIFF header and
    /// the empty data chunk off a file, leaving only its fmt chunk. Its three data bytes hold one
    /// 16-bit frame (0x4000, so 0.5) and half of another, which is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_sample_formats_decode_to_floats(string label, byte[] file, float[] expected)
    {
        var clip = AudioDecoder.Decode("Sounds/x.wav", file, out var error);

        Assert.True(clip is not null, $"{label}: {error}");
        // The name is the file name without folder or extension. Samples counts frames per
        // channel, so the stereo row's four values make two.
        Assert.Equal(("x", expected.Length / clip.Channels), (clip.Name, clip.Samples));
        // Exact comparison works because the expected values are powers of two, their negatives or
        // zero, which floats hold without rounding.
        Assert.Equal(expected, clip.Data.ToArray());
    }

    [Fact]
    public void Other_rates_are_resampled_to_the_mixer_rate_keeping_the_duration()
    {
        // 4 frames at 24 kHz: every second output frame lies halfway between two inputs.
        var clip = AudioDecoder.Decode("up.wav", Wav.File(1, 1, 24000, 16, Wav.Pcm16(0, 16384, 0, -16384)), out _)!;
        Assert.Equal((48000, 8), (clip.Frequency, clip.Samples));
        // The last input has no successor to blend with, so the final output frame repeats -0.5.
        Assert.Equal([0f, 0.25f, 0.5f, 0.25f, 0f, -0.25f, -0.5f, -0.5f], clip.Data.ToArray());

        // 2 * 11025 bytes of 8-bit stereo are 11025 frames, one second. The result must be exactly
        // 48000 frames although 48000 / 11025 isn't a whole number.
        var oddRate = AudioDecoder.Decode("odd.wav", Wav.File(1, 2, 11025, 8, new byte[2 * 11025]), out _)!;
        Assert.Equal(48000, oddRate.Samples);
        Assert.Equal(1f, oddRate.Length, 4);
    }

    /// <summary>
    /// Each row damages one thing and names part of the reason expected. The truncated row declares
    /// 4000 bytes but holds 2, and the block size row claims 2 bytes where 16-bit stereo needs 4.
    /// The 12-bit row sets the block size by hand, because 12 / 8 would round down to 1.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", [], "not a WAV, OGG or MP3" },
        { "riff header only", Wav.Riff()[..8], "not a WAV, OGG or MP3" },
        { "no chunks", Wav.Riff(), "no fmt chunk" },
        { "no data", Wav.Riff(Wav.File(1, 1, 8000, 16, [])[12..^8]), "no data chunk" },
        { "data first", Wav.Riff(Wav.Chunk("data", [0, 0]), Wav.File(1, 1, 8000, 16, [])[12..^8]), "before the fmt" },
        { "truncated data", Wav.Riff(Wav.File(1, 1, 8000, 16, [])[12..^8], Wav.Chunk("data", [0, 0], declaredSize: 4000)), "truncated" },
        { "cut in the middle", Wav.File(1, 1, 8000, 16, new byte[400])[..300], "truncated" },
        { "short fmt", Wav.Riff(Wav.Chunk("fmt ", [1, 0, 1, 0]), Wav.Chunk("data", [])), "too short" },
        { "adpcm", Wav.File(2, 1, 8000, 4, [0]), "not PCM or float" },
        { "12-bit", Wav.File(1, 1, 8000, 12, [0, 0], blockAlign: 2), "12-bit PCM" },
        { "three channels", Wav.File(1, 3, 8000, 16, new byte[6]), "3 channels" },
        { "rate zero", Wav.File(1, 1, 0, 16, [0, 0]), "sample rate 0" },
        { "block size lies", Wav.File(1, 2, 8000, 16, new byte[8], blockAlign: 2), "block size 2" },
        { "ogg header then junk", [.. "OggS"u8, .. new byte[200]], "OGG: damaged" },
        { "text named mp3", "hello, this is not audio"u8.ToArray(), "MP3: damaged" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_give_null_and_the_reason(string label, byte[] file, string reason)
    {
        // The text has no signature to recognise, so only the .mp3 extension sends it to the MP3
        // decoder. The OGG row keeps the .wav name and must still be reported as OGG, so a known
        // signature outranks the extension.
        var path = label == "text named mp3" ? "a.mp3" : "a.wav";
        var clip = AudioDecoder.Decode(path, file, out var error);

        Assert.Null(clip);
        Assert.False(string.IsNullOrWhiteSpace(error), label);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Damaged_bytes_never_throw()
    {
        var sources = new[] { Fixture("tone-stereo.ogg"), Fixture("tone-mono.mp3"), Wav.File(1, 2, 44100, 16, new byte[4000]) };
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(7);
        foreach (var original in sources)
            for (var i = 0; i < 60; i++)
            {
                // The upper bound of Next is exclusive, so the + 1 lets the full length occur as
                // well as the empty file. Slicing an array makes a copy, so the overwriting below
                // leaves the source intact for the next round.
                var bytes = original[..random.Next(original.Length + 1)];
                for (var k = 0; k < 8 && bytes.Length > 0; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                var clip = AudioDecoder.Decode("x.mp3", bytes, out var error);
                // Some damaged files still decode, so either outcome is fine as long as a null
                // clip comes with a reason.
                Assert.True(clip is not null || error is not null);
            }
    }

    // Fixtures: 0.25 s sines at 44.1 kHz, amplitude 0.5, made with
    //   oggenc -q 2 (stereo: left 440 Hz, right 880 Hz) and lame -b 64 (mono 440 Hz).
    [Theory]
    [InlineData("tone-stereo.ogg", 2, 0.25f, 0.01f)]
    [InlineData("tone-mono.mp3", 1, 0.25f, 0.08f)] // the encoder pads the start and end
    public void Ogg_and_mp3_decode_to_the_encoded_tone(string file, int channels, float length, float slack)
    {
        var clip = AudioDecoder.Decode(file, Fixture(file), out var error);

        Assert.True(clip is not null, error);
        Assert.Equal((channels, 48000), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, length - 0.005f, length + slack);
        var data = clip.Data.ToArray();
        // The bounds allow for the crossing count being off by one, which shifts the estimate by
        // about 8 Hz on a clip this short.
        Assert.InRange(Frequency(data, channels, 0), 430, 450);
        if (channels == 2) Assert.InRange(Frequency(data, channels, 1), 860, 900);
        Assert.InRange(data.Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void The_asset_store_decodes_sounds_and_warns_with_the_reason()
    {
        using var folder = new AssetFolder()
            .With("Sounds/tone.ogg", Fixture("tone-stereo.ogg"))
            .With("Sounds/cut.wav", Wav.File(1, 1, 8000, 16, new byte[400])[..300]);
        var engine = new Engine();
        var store = folder.Store(engine);

        Assert.Equal(("tone", 2), (store.Load<AudioClip>("Sounds/tone.ogg")!.Name, store.Load<AudioClip>("Sounds/tone.ogg")!.Channels));
        Assert.Null(store.Load<AudioClip>("Sounds/cut.wav"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("cut.wav") && e.Text.Contains("truncated"));
    }

    [Fact]
    public void Clips_made_in_code_are_checked_copied_and_converted()
    {
        var samples = new[] { 0.1f, 0.2f, float.PositiveInfinity, 0.4f };
        var clip = AudioClip.Create("beep", samples, 2, 48000);
        // Changing the array after Create must not reach the clip, which shows that the samples
        // were copied. The infinite sample must come out as 0.
        samples[0] = 9f;

        Assert.Equal(("beep", 2, 2), (clip.Name, clip.Channels, clip.Samples));
        Assert.Equal([0.1f, 0.2f, 0f, 0.4f], clip.Data.ToArray());
        Assert.Equal(4, AudioClip.Create("slow", [0f, 1f], 1, 24000).Samples);
        // Three samples can't fill whole stereo frames. Three channels and a rate of 10 are
        // refused in the same way, with an exception instead of the decoder's error text.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", [0f, 0f, 0f], 2, 48000));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("many", new float[6], 3, 48000));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("slowest", new float[6], 1, 10));
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(TestAssets.FixtureRoot, "Sounds", name));

    /// <summary>Rough frequency of one channel from its rising zero crossings over the middle half.</summary>
    private static double Frequency(float[] data, int channels, int channel)
    {
        var frames = data.Length / channels;
        // Only the middle half is counted, which keeps the silence an encoder adds at both ends
        // out of the estimate.
        int from = frames / 4, to = frames * 3 / 4, crossings = 0;
        for (var i = from + 1; i < to; i++)
            if (data[(i - 1) * channels + channel] < 0 && data[i * channels + channel] >= 0) crossings++;
        // One rising crossing is one cycle, so crossings divided by seconds gives hertz. A 0.25 s
        // clip has 12000 frames, so 6000 are scanned, or 0.125 s, and 55 crossings give 440 Hz.
        // The data must already be at the mixer's rate.
        return crossings / ((to - from) / (double)AudioMixer.SampleRate);
    }
}
