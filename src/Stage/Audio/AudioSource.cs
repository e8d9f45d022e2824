namespace Stage.Audio;

/// <summary>
/// Plays a clip through the engine's mixer, with volume, mute, loop, stereo pan and optional
/// distance attenuation from the <see cref="AudioListener"/>. Stops when disabled or destroyed.
/// Playback state and position reflect what the device has actually been given: a sound started
/// this frame reads position 0 until the device pulls its first samples.
/// </summary>
public sealed partial class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private float _pan;
    private float _spatialBlend;
    private RolloffMode _rolloff = RolloffMode.Logarithmic;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    /// <summary>The sound to play. Changing it stops playback and rewinds to the start.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>From 0 (silent) to 1 (the clip as recorded); clamped.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); PublishGains(); }
    }

    /// <summary>Silences the source without stopping it; the position keeps advancing.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; PublishGains(); }
    }

    /// <summary>Wraps to the start at the end of the clip instead of stopping; may change while playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_slot >= 0) Volatile.Write(ref Mixer.VoiceAt(_slot).Loop, value);
        }
    }

    /// <summary>Stereo balance from -1 (left only) through 0 (both unchanged) to 1 (right only); clamped.</summary>
    public float Pan
    {
        get => _pan;
        set { _pan = Math.Clamp(value, -1f, 1f); PublishGains(); }
    }

    /// <summary>0 plays the same wherever the source is; 1 applies distance roll-off and direction fully; between blends them.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { _spatialBlend = Math.Clamp(value, 0f, 1f); PublishGains(); }
    }

    /// <summary>How volume falls between <see cref="MinDistance"/> and <see cref="MaxDistance"/>.</summary>
    public RolloffMode Rolloff
    {
        get => _rolloff;
        set { _rolloff = value; PublishGains(); }
    }

    /// <summary>World units within which a spatial source plays at full volume; at least 0.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set { _minDistance = Math.Max(0f, value); PublishGains(); }
    }

    /// <summary>World units where roll-off ends (silence for linear, the last level for logarithmic); taken as at least <see cref="MinDistance"/>.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { _maxDistance = Math.Max(0f, value); PublishGains(); }
    }

    /// <summary>Starts the clip from the start each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip plays (not paused, not stopped, not finished). One-shots do not count.</summary>
    public bool IsPlaying => CurrentState == VoiceState.Playing;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => CurrentState == VoiceState.Paused;

    /// <summary>
    /// Playback position in sample frames of the clip, as far as the device has been given samples.
    /// Set while playing or paused to jump; set while stopped to choose where the next <see cref="Play"/>
    /// starts. Clamped to the clip; 0 without a clip.
    /// </summary>
    public long TimeSamples
    {
        get
        {
            if (CurrentState == VoiceState.Stopped) return _startPosition;
            return Pending && _pendingPosition >= 0 ? _pendingPosition : Interlocked.Read(ref Mixer.VoiceAt(_slot).Position);
        }
        set
        {
            if (_clip is null) return;
            var position = Math.Clamp(value, 0L, Math.Max(0L, _clip.Samples - 1L));
            if (CurrentState == VoiceState.Stopped)
            {
                _startPosition = position;
                return;
            }
            _lastSeq = Mixer.Send(VoiceOp.Seek, _slot, position: position);
            _pendingPosition = position;
        }
    }

    /// <summary>Playback position in seconds; see <see cref="TimeSamples"/>. (Hides the engine clock shorthand, which a source does not need.)</summary>
    public new double Time
    {
        get => TimeSamples / (double)AudioMixer.SampleRate;
        set => TimeSamples = (long)Math.Round(value * AudioMixer.SampleRate);
    }

    /// <summary>
    /// Plays the clip: from the position set while stopped, else from the start (also when already
    /// playing or paused). Logs a warning and does nothing on a disabled source or without a clip.
    /// </summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        var position = CurrentState == VoiceState.Stopped ? _startPosition : 0L;
        _startPosition = 0;
        if (_slot < 0)
        {
            _slot = Mixer.Allocate(_clip!.Name);
            if (_slot < 0) return;
        }
        Volatile.Write(ref Mixer.VoiceAt(_slot).Loop, _loop);
        PublishGains();
        _lastSeq = Mixer.Send(VoiceOp.Play, _slot, _clip, position);
        _requested = VoiceState.Playing;
        _pendingPosition = position;
    }

    /// <summary>Stops the clip and every one-shot, and rewinds to the start.</summary>
    public void Stop()
    {
        _startPosition = 0;
        foreach (var shot in _oneShots) Mixer.Release(shot.Slot);
        _oneShots.Clear();
        if (_slot < 0) return;
        Mixer.Release(_slot);
        _slot = -1;
        _requested = VoiceState.Stopped;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there. Does nothing unless playing.</summary>
    public void Pause() => Change(VoiceState.Playing, VoiceOp.Pause, VoiceState.Paused);

    /// <summary>Goes on after <see cref="Pause"/>. Does nothing unless paused.</summary>
    public void UnPause() => Change(VoiceState.Paused, VoiceOp.Resume, VoiceState.Playing);

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever this source plays, at the source's
    /// volume times <paramref name="volumeScale"/> (0 to 1), pan and position. It does not loop and
    /// does not move <see cref="Time"/>; <see cref="Stop"/> ends it.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        var slot = Mixer.Allocate(clip!.Name);
        if (slot < 0) return;
        var shot = new OneShot(slot, Math.Clamp(volumeScale, 0f, 1f), 0);
        var voice = Mixer.VoiceAt(slot);
        Volatile.Write(ref voice.Loop, false);
        var (l, r) = Gains(Mixer.Listener);
        PublishTo(voice, l * shot.Scale, r * shot.Scale);
        _oneShots.Add(shot with { Seq = Mixer.Send(VoiceOp.Play, slot, clip) });
    }

    protected internal override void OnEnable()
    {
        Mixer.Register(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Mixer.Unregister(this);
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"{what} on '{Name}' ignored: the audio source is disabled or inactive.");
            return false;
        }
        if (clip is not null) return true;
        Engine.Log.Warning($"{what} on '{Name}' ignored: no audio clip.");
        return false;
    }

    private void Change(VoiceState from, VoiceOp op, VoiceState to)
    {
        if (CurrentState != from) return;
        // A position still in flight stays the one reported; a settled one is read live again.
        if (!Pending) _pendingPosition = -1;
        _lastSeq = Mixer.Send(op, _slot);
        _requested = to;
    }
}
