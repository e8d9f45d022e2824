using System.Runtime.InteropServices;

namespace Stage.Audio;

/// <summary>
/// A sound card for headless runs, on the engine clock: it starts playing in the first frame
/// <c>startDelay</c> seconds after it is made (as a sound server that takes its time), then plays at the mix rate, keeping
/// <c>bufferFrames</c> frames taken ahead of what it plays by pulling blocks whose sizes cycle through
/// <c>blocks</c> (uneven, as a resampling backend asks), and reports <c>latency</c>. It pulls at the start
/// of every frame and can record what it pulled, so tests see where sounds land against the heard clock.
/// </summary>
public sealed class SimulatedSoundCard : IAudioDevice, ILoopSystem
{
    private readonly Engine _engine;
    private readonly AudioMixer _mixer;
    private readonly double _startsAt;
    private readonly long _firstFrame;
    private readonly int _bufferFrames;
    private readonly int[] _blocks;
    private readonly float[] _block;
    private double _playingSince = double.NaN;
    private int _nextBlock;
    private List<float>? _recording;
    private bool _disposed;

    /// <summary>A card that feeds on <paramref name="mixer"/> from now on; make it the mixer's <see cref="AudioMixer.Device"/>.</summary>
    public SimulatedSoundCard(Engine engine, AudioMixer mixer, double startDelay, double latency, int bufferFrames, params int[] blocks)
    {
        if (blocks.Length == 0 || blocks.Any(b => b <= 0)) throw new ArgumentException("Block sizes must be positive.", nameof(blocks));
        _engine = engine;
        _mixer = mixer;
        _startsAt = engine.Time.UnscaledTime + startDelay;
        _firstFrame = mixer.FramesMixed;
        _bufferFrames = bufferFrames;
        _blocks = blocks;
        _block = new float[blocks.Max() * AudioMixer.ChannelCount];
        Latency = latency;
        FramesTaken = _firstFrame;
        engine.AddSystem(LoopPhase.Input, this);
    }

    public string Name => "simulated";

    /// <summary>The engine's unscaled time at which the card started playing; NaN before.</summary>
    public double PlayingSince => _playingSince;

    public double PlayedFrames => double.IsNaN(_playingSince) ? _firstFrame : _firstFrame + (_engine.Time.UnscaledTime - _playingSince) * AudioMixer.SampleRate;

    public double Latency { get; }

    /// <summary>Mixer frames taken so far (the mixer's frame count, not from zero).</summary>
    public long FramesTaken { get; private set; }

    /// <summary>While true, pulled samples are kept in <see cref="Recorded"/> from the mixer frame <see cref="RecordedFrom"/>; setting it true starts a fresh recording.</summary>
    public bool Record
    {
        get => _recording is not null;
        set
        {
            _recording = value ? new List<float>() : null;
            RecordedFrom = FramesTaken;
        }
    }

    /// <summary>The mixer frame of the recording's first frame.</summary>
    public long RecordedFrom { get; private set; }

    /// <summary>The recorded mix, interleaved left/right.</summary>
    public ReadOnlySpan<float> Recorded => _recording is null ? default : CollectionsMarshal.AsSpan(_recording);

    void ILoopSystem.Run(Engine engine)
    {
        if (double.IsNaN(_playingSince))
        {
            if (engine.Time.UnscaledTime < _startsAt) return;
            _playingSince = engine.Time.UnscaledTime;
        }
        while (FramesTaken - PlayedFrames < _bufferFrames)
        {
            var frames = _blocks[_nextBlock];
            _nextBlock = (_nextBlock + 1) % _blocks.Length;
            var block = _block.AsSpan(0, frames * AudioMixer.ChannelCount);
            _mixer.Mix(block);
            _recording?.AddRange(block);
            FramesTaken += frames;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemoveSystem(LoopPhase.Input, this);
    }
}
