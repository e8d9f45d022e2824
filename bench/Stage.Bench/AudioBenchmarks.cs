using BenchmarkDotNet.Attributes;
using Stage.Assets;
using Stage.Audio;

namespace Stage.Bench;

/// <summary>Cost of the mixer: 16 sources playing looped stereo clips, mixed in device-sized blocks.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int BlockFrames = 1024;

    private Engine _engine = null!;
    private readonly float[] _block = new float[BlockFrames * AudioMixer.ChannelCount];

    [Params(16)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var samples = new float[AudioMixer.SampleRate * 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.05f;
        var clip = AudioClip.Create("tone", samples, 2, AudioMixer.SampleRate);
        for (var i = 0; i < Sources; i++)
        {
            var source = new SceneObject("S" + i).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Pan = i / (float)Sources * 2f - 1f;
            source.Play();
            // Start the sources apart so they do not read the same memory in step.
            source.TimeSamples = i * 2000;
        }
        _engine.Audio.Mix(_block);
    }

    /// <summary>One second of audio (48,000 frames): its time is the CPU cost per second of sound.</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        var left = AudioMixer.SampleRate;
        while (left > 0)
        {
            var n = Math.Min(left, BlockFrames);
            _engine.Audio.Mix(_block.AsSpan(0, n * AudioMixer.ChannelCount));
            left -= n;
        }
    }
}
