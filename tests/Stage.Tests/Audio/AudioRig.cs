using System.Buffers.Binary;
using Stage.Audio;

namespace Stage.Tests.Audio;

/// <summary>An engine whose null audio device records, and helpers to make clips and sources.</summary>
internal sealed class AudioRig
{
    public AudioRig()
    {
        Engine = new Engine();
        Device = (NullAudioDevice)Engine.Audio.Device;
        Device.Record = true;
    }

    public Engine Engine { get; }

    public AudioMixer Mixer => Engine.Audio;

    public NullAudioDevice Device { get; }

    /// <summary>A mono clip holding <paramref name="value"/> in every frame.</summary>
    public static AudioClip Constant(float value, int frames = 4800) => AudioClip.Create("dc", Enumerable.Repeat(value, frames).ToArray(), 1, AudioMixer.SampleRate);

    /// <summary>A mono clip whose frame i holds i / 1000, so a recorded value tells the frame it came from.</summary>
    public static AudioClip Ramp(int frames) => AudioClip.Create("ramp", Enumerable.Range(0, frames).Select(i => i / 1000f).ToArray(), 1, AudioMixer.SampleRate);

    public AudioSource Source(AudioClip clip, Action<AudioSource>? setup = null, string name = "Speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        setup?.Invoke(source);
        return source;
    }

    /// <summary>Mixes <paramref name="frames"/> frames and returns just those, interleaved left/right.</summary>
    public float[] Pull(int frames)
    {
        Device.Record = true;
        Device.Pull(frames);
        return Device.Recorded.ToArray();
    }

    /// <summary>Left and right of one frame of <paramref name="mix"/>.</summary>
    public static (float L, float R) Frame(float[] mix, int frame) => (mix[2 * frame], mix[2 * frame + 1]);
}

/// <summary>RIFF/WAVE files built byte by byte, well-formed or deliberately broken.</summary>
internal static class Wav
{
    /// <summary>A file with one fmt chunk (plain, or extensible with the format in the sub-format) and one data chunk.</summary>
    public static byte[] File(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, int? blockAlign = null)
    {
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        var align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), format);
        }
        return Riff(Chunk("fmt ", fmt), Chunk("data", data));
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 4 + body.Length);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    /// <summary>A chunk with its id, size (the body's length unless given) and body, padded to even length.</summary>
    public static byte[] Chunk(string id, byte[] body, int? declaredSize = null)
    {
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), declaredSize ?? body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Pcm16(params short[] samples) => samples.SelectMany(s => BitConverter.GetBytes(s)).ToArray();
}
