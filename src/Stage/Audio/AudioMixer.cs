namespace Stage.Audio;

/// <summary>
/// The engine's mixer: sums every playing <see cref="AudioSource"/> into float stereo at
/// <see cref="SampleRate"/> for the current <see cref="Device"/>. Sources talk to it on the main
/// thread; the device pulls mixed samples with <see cref="Mix"/> on its own thread (or on the main
/// thread for the null device). Playback positions advance only as samples are mixed for the device.
/// </summary>
public sealed partial class AudioMixer : ILoopSystem, IDisposable
{
    /// <summary>Sample frames per second of the mix and of every clip.</summary>
    public const int SampleRate = 48_000;

    /// <summary>Channels of the mix: left and right, interleaved.</summary>
    public const int ChannelCount = 2;

    /// <summary>Sounds that can play at once (main clips and one-shots together) unless the engine asks otherwise.</summary>
    public const int DefaultMaxVoices = 128;

    private readonly Engine _engine;
    private readonly Voice[] _voices;
    private readonly CommandQueue _commands = new();
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioDevice _device;
    private float _volume = 1f;
    private bool _warnedFull;
    private bool _warnedListeners;

    internal AudioMixer(Engine engine, int maxVoices = DefaultMaxVoices)
    {
        _engine = engine;
        _voices = new Voice[maxVoices];
        for (var i = 0; i < maxVoices; i++) _voices[i] = new Voice();
        // Spatial gains follow transforms that move up to the end of the frame.
        engine.AddSystem(LoopPhase.Draw, this);
        _device = new NullAudioDevice(engine, this);
        Playback = new PlaybackClock(this, engine.Time);
    }

    /// <summary>Closes the current sound device; the engine calls this when it shuts down.</summary>
    public void Dispose() => _device.Dispose();

    /// <summary>The mix as it is heard from the current device: what must follow the sound (the pad's metronome, a track's clock) runs on it.</summary>
    public PlaybackClock Playback { get; }

    /// <summary>
    /// Where the mix goes. Starts as a <see cref="NullAudioDevice"/>; a host with a sound card sets its
    /// own. Setting a device disposes the previous one. Main thread only.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            var old = _device;
            _device = value;
            old.Dispose();
        }
    }

    /// <summary>Master volume from 0 (silent) to 1 (unchanged), applied to the whole mix.</summary>
    public float Volume
    {
        get => _volume;
        set => Volatile.Write(ref _volume, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The listener spatial sources are heard from: the first enabled one; null when none is enabled.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Most sounds that can play at once; a sound started beyond that is dropped with one warning.</summary>
    public int MaxVoices => _voices.Length;

    /// <summary>Voices held by sources right now (main clips and one-shots, playing or paused).</summary>
    public int VoicesInUse { get; private set; }

    internal EngineLog Log => _engine.Log;

    /// <summary>Publishes this frame's gains of every enabled source and frees voices whose sound ended.</summary>
    void ILoopSystem.Run(Engine engine)
    {
        var listener = Listener;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Refresh(listener);
    }

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        _listeners.Add(listener);
        if (_listeners.Count < 2 || _warnedListeners) return;
        _warnedListeners = true;
        _engine.Log.Warning($"More than one audio listener is enabled; sound is heard from '{_listeners[0].Name}'.");
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>A free voice slot for <paramref name="clip"/>, or -1 (with one warning per mixer) when all are busy.</summary>
    internal int Allocate(string clip)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].InUse) continue;
            _voices[i].InUse = true;
            VoicesInUse++;
            return i;
        }
        if (!_warnedFull)
        {
            _warnedFull = true;
            _engine.Log.Warning($"All {_voices.Length} audio voices are busy; '{clip}' is not played (further drops are not reported).");
        }
        return -1;
    }

    /// <summary>Stops the voice (unless <paramref name="silent"/>: its sound already ended) and makes the slot free.</summary>
    internal void Release(int slot, bool silent = false)
    {
        if (!silent) Send(VoiceOp.Stop, slot);
        _voices[slot].InUse = false;
        VoicesInUse--;
    }

    /// <summary>Queues a command for the mixing thread; returns its sequence number on that voice.</summary>
    internal int Send(VoiceOp op, int slot, AudioClip? clip = null, long position = 0)
    {
        var seq = ++_voices[slot].IssuedSeq;
        _commands.Post(new VoiceCommand(op, slot, seq, clip, position));
        return seq;
    }

    internal Voice VoiceAt(int slot) => _voices[slot];
}
