using System.Collections;
using Stage;
using Stage.Audio;

namespace OrvFramework;

/// <summary>
/// The one background player: a new track fades the old one out over a second, then fades in over a
/// second. Every request runs its own routine; routines of quick requests interleave on the same
/// player and volumes and never cancel each other. The player plays each track once, flat (2D).
/// </summary>
public sealed class AudioBackGround : OrvOtherComponent
{
    private const float FadeSeconds = 1f;
    private const float StartDelay = 0f;

    private AudioSource? _audioSource;
    private AudioClip? _prevAudioClip;
    private string? _audioName;
    private float _currVolume = 1f;
    private float _prevVolume = 1f;

    /// <summary>The background audio player; null once destroyed.</summary>
    public AudioSource? AudioSource => _audioSource;

    /// <summary>The clip started last; null before any and after a stop.</summary>
    public AudioClip? PrevAudioClip => _prevAudioClip;

    /// <summary>Name of the track requested last.</summary>
    public string? AudioName => _audioName;

    /// <summary>Target volume of the track requested last (0 to 1).</summary>
    public float CurrVolume => _currVolume;

    /// <summary>Target volume of the track requested before it, where its fade-out starts.</summary>
    public float PrevVolume => _prevVolume;

    /// <summary>Whether the player is playing (a stopped track keeps playing silently until its clip ends).</summary>
    public bool IsPlaying => _audioSource is { IsPlaying: true };

    /// <summary>Playback position in seconds.</summary>
    public float BgTime => _audioSource is null ? 0f : (float)_audioSource.Time;

    /// <summary>Position over the length of the clip started last; 0 when there is none or it is empty.</summary>
    public float Progress => _prevAudioClip is { Length: > 0 } clip ? BgTime / clip.Length : 0f;

    /// <summary>Requests the track of <paramref name="entity"/> from the download cache; no clip fades the old track out into silence.</summary>
    public void Play(AssetEntity entity, float volume = 1)
    {
        Record(entity.Name, volume);
        if (!CacheReady()) return;
        GameEntry.Cache.CacheAsset(entity, null, result =>
        {
            var clip = result as AudioClip;
            if (clip is null) GameEntry.LogError("声音资源不存在 name={0} path={1}", entity.Name, entity.Path);
            StartPlay(clip);
        });
    }

    /// <summary>Requests the download cache's audio file <paramref name="name"/>; no clip fades the old track out into silence.</summary>
    public void Play(string name, float volume = 1)
    {
        Record(name, volume);
        if (!CacheReady()) return;
        GameEntry.Cache.CacheAudio(name, StartPlay, null);
    }

    /// <summary>Plays the packaged track <paramref name="name"/>; when it is missing, logs and changes nothing.</summary>
    public void PlayLocal(string name, float volume = 1) =>
        GameEntry.Resource.LoadAsset<AudioClip>(ResourceCategory.AudioBg, name, clip =>
        {
            if (clip is null)
            {
                GameEntry.LogError("声音资源 {0} 不存在", name);
                return;
            }
            Record(name, volume);
            StartPlay(clip);
        });

    /// <summary>Fades the track out over a second and forgets it as the current clip; the player itself runs on, silent, until the clip ends.</summary>
    public void Stop()
    {
        if (!this) return;
        StartCoroutine(StopPlay());
        _prevAudioClip = null;
    }

    /// <summary>Mutes or unmutes the player without stopping it.</summary>
    public void SetMute(bool value)
    {
        if (_audioSource is not null) _audioSource.Mute = value;
    }

    /// <summary>The play routine of one request: nothing for the track already playing, else fade the old one out and the new one in.</summary>
    public IEnumerator DoPlay(AudioClip? clip)
    {
        var source = _audioSource!;
        // A stopped track still runs silently; asking for it again must bring it back, so only a live one counts.
        if (source.IsPlaying && source.Clip == clip && _prevAudioClip == clip)
        {
            yield return null;
            yield break;
        }
        var begin = Time.Time;
        if (_prevAudioClip is not null) yield return StartFadeOut(FadeSeconds);
        var waited = (float)(Time.Time - begin);
        if (waited < StartDelay) yield return new WaitForSeconds(StartDelay - waited);
        source.Clip = clip;
        _prevAudioClip = clip;
        if (clip is not null) source.Play();
        yield return StartFadeIn(FadeSeconds);
    }

    /// <summary>The stop routine: fades a playing track out from the previous target volume.</summary>
    public IEnumerator StopPlay()
    {
        if (!IsPlaying) yield break;
        yield return StartFadeOut(FadeSeconds);
    }

    /// <summary>Raises the volume from 0 to the current target over <paramref name="duration"/> seconds of frames; the first frame leaves it as it was.</summary>
    public IEnumerator StartFadeIn(float duration) => Fade(duration, fadeIn: true);

    /// <summary>Lowers the volume from the previous target to 0 over <paramref name="duration"/> seconds of frames; the first frame leaves it as it was.</summary>
    public IEnumerator StartFadeOut(float duration) => Fade(duration, fadeIn: false);

    protected override void OnAwake()
    {
        _audioSource = GetComponent<AudioSource>();
        if (_audioSource is null)
        {
            GameEntry.LogError("{0} has no audio player", SceneObject.Path);
            return;
        }
        _audioSource.Volume = 0f;
        _audioSource.Loop = false;
        _audioSource.SpatialBlend = 0f;
    }

    protected override void OnBeforeDestroy()
    {
        _currVolume = 0f;
        _prevVolume = 0f;
        _audioSource = null;
        _prevAudioClip = null;
        _audioName = null;
        StopAllCoroutines();
    }

    private IEnumerator Fade(float duration, bool fadeIn)
    {
        var t = 0f;
        while (true)
        {
            var source = _audioSource;
            if (source is null) yield break;
            if (t > duration)
            {
                source.Volume = fadeIn ? _currVolume : 0f;
                yield break;
            }
            if (t != 0f) source.Volume = fadeIn ? float.Lerp(0f, _currVolume, t / duration) : float.Lerp(_prevVolume, 0f, t / duration);
            t += Time.DeltaTime;
            yield return null;
        }
    }

    private void Record(string? name, float volume)
    {
        _audioName = name;
        _prevVolume = _currVolume;
        _currVolume = volume;
    }

    private void StartPlay(AudioClip? clip)
    {
        // The answer may come after the player was destroyed.
        if (!this || _audioSource is null) return;
        StartCoroutine(DoPlay(clip));
    }

    private static bool CacheReady()
    {
        if (GameEntry.Cache is not null) return true;
        GameEntry.LogError("没有下载缓存组件: 背景音乐无法播放");
        return false;
    }
}
