using System.Runtime.InteropServices;

namespace Stage.Audio;

/// <summary>
/// The silent device of machines without a sound card and of tests. At the start of every frame it
/// pulls from the mixer as many frames as the engine's unscaled clock has advanced since it was made
/// (at <see cref="AudioMixer.SampleRate"/>), so playback positions follow the engine clock exactly.
/// What it has played is what the clock has reached, with no latency. It can record what it pulled.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice, ILoopSystem
{
    private const int ChunkFrames = 1024;

    private readonly Engine _engine;
    private readonly AudioMixer _mixer;
    private readonly float[] _chunk = new float[ChunkFrames * AudioMixer.ChannelCount];
    private readonly double _startTime;
    private readonly long _firstFrame;
    private long _pulledByClock;
    private long _pulledByHand;
    private List<float>? _recording;
    private bool _disposed;

    /// <summary>A device feeding on <paramref name="mixer"/> in step with <paramref name="engine"/>'s frames, from the engine's current time.</summary>
    public NullAudioDevice(Engine engine, AudioMixer mixer)
    {
        _engine = engine;
        _mixer = mixer;
        _startTime = engine.Time.UnscaledTime;
        _firstFrame = mixer.FramesMixed;
        engine.AddSystem(LoopPhase.Input, this);
    }

    public string Name => "null";

    /// <summary>Where the engine's unscaled clock has reached since the device was made, plus what <see cref="Pull"/> took: the frames of this frame count as played even before the device pulls them.</summary>
    public double PlayedFrames => _firstFrame + (_engine.Time.UnscaledTime - _startTime) * AudioMixer.SampleRate + _pulledByHand;

    public double Latency => 0;

    /// <summary>Frames pulled from the mixer so far, by frames and by <see cref="Pull"/>.</summary>
    public long FramesPulled { get; private set; }

    /// <summary>While true, pulled samples are kept in <see cref="Recorded"/>; setting it true starts a fresh recording.</summary>
    public bool Record
    {
        get => _recording is not null;
        set => _recording = value ? new List<float>(AudioMixer.SampleRate * AudioMixer.ChannelCount) : null;
    }

    /// <summary>The recorded mix, interleaved left/right; empty when not recording. Valid until the next pull.</summary>
    public ReadOnlySpan<float> Recorded => _recording is null ? default : CollectionsMarshal.AsSpan(_recording);

    /// <summary>Mixes <paramref name="frames"/> frames now, besides what frames pull (tests that need an exact count).</summary>
    public void Pull(long frames)
    {
        _pulledByHand += Math.Max(0, frames);
        Mix(frames);
    }

    private void Mix(long frames)
    {
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, ChunkFrames);
            var chunk = _chunk.AsSpan(0, n * AudioMixer.ChannelCount);
            _mixer.Mix(chunk);
            _recording?.AddRange(chunk);
            FramesPulled += n;
            frames -= n;
        }
    }

    void ILoopSystem.Run(Engine engine)
    {
        // Counted from the total elapsed time, not summed per frame, so rounding never drifts.
        var due = (long)Math.Floor((engine.Time.UnscaledTime - _startTime) * AudioMixer.SampleRate + 1e-6);
        if (due <= _pulledByClock) return;
        Mix(due - _pulledByClock);
        _pulledByClock = due;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemoveSystem(LoopPhase.Input, this);
    }
}
