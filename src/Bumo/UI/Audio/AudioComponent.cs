using System.Numerics;

namespace OrvFramework;

/// <summary>
/// The audio component (<c>GameEntry.Audio</c>): one background track at a time with fades, and
/// short effects through a small self-trimming pool of players. Its players live under its own node.
/// </summary>
public sealed class AudioComponent : OrvBaseComponent
{
    public AudioManager AudioManager { get; private set; } = null!;

    /// <summary>Whether the background player is playing (also silently, after <see cref="StopBGM"/>, until its clip ends).</summary>
    public bool IsBgPlaying => AudioManager.IsBgPlaying;

    /// <summary>The background player's position in seconds, as far as the sound device has played.</summary>
    public float BgTime => AudioManager.BgTime;

    /// <summary>The background position over the length of the track started last; 0 before any track or after a stop.</summary>
    public float BgProgress => AudioManager.BgProgress;

    /// <summary>Mutes or unmutes the background player (it keeps running).</summary>
    public void SetBgMute(bool value) => AudioManager.SetBgMute(value);

    /// <summary>Mutes or unmutes every effect player; while muted, new effect requests are dropped.</summary>
    public void SetEfMute(bool value) => AudioManager.SetEfMute(value);

    /// <summary>Plays a track from the download cache by entity, at <paramref name="volume"/> (0 to 1).</summary>
    public void PlayBGM(AssetEntity entity, float volume = 1) => AudioManager.PlayAudioBackGround(entity, volume);

    /// <summary>Plays the download cache's audio file <paramref name="name"/>, at <paramref name="volume"/> (0 to 1).</summary>
    public void PlayBGM(string name, float volume = 1) => AudioManager.PlayAudioBackGround(name, volume);

    /// <summary>Plays the download cache's audio file named by <paramref name="id"/> in decimal (a music id).</summary>
    public void PlayBGM(int id, float volume = 1) =>
        AudioManager.PlayAudioBackGround(id.ToString(System.Globalization.CultureInfo.InvariantCulture), volume);

    /// <summary>Plays a packaged track (category <see cref="ResourceCategory.AudioBg"/>); a missing one changes nothing.</summary>
    public void PlayLocalBGM(string name, float volume = 1) => AudioManager.PlayLocalBGM(name, volume);

    /// <summary>Fades the background track out over a second; the player runs on silently until the clip ends.</summary>
    public void StopBGM() => AudioManager.StopBGM();

    /// <summary>Plays the packaged effect <paramref name="name"/> (category <see cref="ResourceCategory.AudioEf"/>) at <paramref name="pos"/>.</summary>
    public void PlayEFM(string name, Vector3 pos, bool is3D = false, float volume = 1) =>
        AudioManager.PlayAudioEffect(name, pos, is3D, volume);

    /// <summary>Plays the packaged effect <paramref name="name"/> at the origin, flat, at full volume.</summary>
    public void PlayEFM(string name) => PlayEFM(name, Vector3.Zero);

    /// <summary>Plays the effect of <c>Sys_Sound</c> row <paramref name="id"/> (see <see cref="SoundId"/>); an unknown id plays nothing and is logged.</summary>
    public void PlayEFM(int id)
    {
        var row = GameEntry.DataTable?.DataTableManager.Sys_Sound.Get(id);
        if (row is null)
        {
            GameEntry.LogError("声音 {0} 不在 Sys_Sound 表中", id);
            return;
        }
        PlayEFM(row.Name, Vector3.Zero, row.Is3D == 1, row.Volume);
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        AudioManager = new AudioManager(this);
    }

    // The setter of the user's mute flag mutes the player; a flag persisted by an earlier run must hold from the start too.
    protected override void OnStart()
    {
        if (GameEntry.Data?.Setting is { Mute: true }) SetBgMute(true);
    }

    public override void ShutDown() { }
}
