using System.Numerics;
using Stage.Audio;

namespace OrvFramework;

/// <summary>
/// Plays packaged effects through a pool of at most eight players: a finished player is reused
/// first, then, for a clip with two or more busy players, the player that ends soonest; otherwise
/// the pool is trimmed and a new player made. While muted, requests are dropped.
/// </summary>
public sealed class AudioEffect : OrvOtherComponent
{
    /// <summary>Most players the pool holds.</summary>
    public const int MaxPlayers = 8;

    private readonly LinkedList<AudioInfo> _audioList = new();
    private bool _mute;

    /// <summary>The effect players, in order of creation.</summary>
    public IReadOnlyCollection<AudioInfo> AudioList => _audioList;

    /// <summary>True while effects are muted.</summary>
    public bool IsMute => _mute;

    /// <summary>Loads the packaged effect <paramref name="name"/> and plays it on a pooled player; a missing clip is logged and plays nothing.</summary>
    public void PlayAudioEffect(string name, Vector3 pos, bool is3D = false, float volume = 1)
    {
        if (_mute) return;
        GameEntry.Resource.LoadAsset<AudioClip>(ResourceCategory.AudioEf, name, clip =>
        {
            if (clip is null)
            {
                GameEntry.LogError("声音资源不存在 name={0}", name);
                return;
            }
            // Muted (or gone) while the clip was loading: the request is dropped as if muted before.
            if (_mute || !this) return;
            var info = FindSameAudio(clip.Name);
            if (info is not null) info.Reset(clip);
            else
            {
                RemoveOvertimeAudio();
                info = new AudioInfo(clip, Transform, Engine);
                _audioList.AddLast(info);
            }
            info.Play(pos, is3D, volume);
        });
    }

    /// <summary>Mutes or unmutes every existing player, then new requests follow <paramref name="value"/>.</summary>
    public void SetMute(bool value)
    {
        foreach (var info in _audioList) info.Mute = value;
        _mute = value;
    }

    /// <summary>
    /// A player to reuse for <paramref name="name"/>: the first finished one; else, when two or more
    /// busy players hold that clip, the player of the whole pool that ends soonest; else null.
    /// </summary>
    public AudioInfo? FindSameAudio(string name)
    {
        var same = 0;
        AudioInfo? candidate = null;
        foreach (var info in _audioList)
        {
            if (info.PlayOver) return info;
            if (info.AudioName != name) continue;
            candidate ??= info;
            same++;
        }
        if (same < 2) return null;
        foreach (var info in _audioList)
            if (info.PlayEndTime < candidate!.PlayEndTime) candidate = info;
        return candidate;
    }

    /// <summary>Makes room for one more player: at a full pool the first finished player goes, then the soonest-ending ones until seven remain.</summary>
    public void RemoveOvertimeAudio()
    {
        if (_audioList.Count >= MaxPlayers)
        {
            for (var node = _audioList.First; node is not null; node = node.Next)
            {
                if (!node.Value.PlayOver) continue;
                Remove(node);
                break;
            }
        }
        while (_audioList.Count > MaxPlayers - 1)
        {
            var soonest = _audioList.First!;
            for (var node = soonest.Next; node is not null; node = node.Next)
                if (node.Value.PlayEndTime < soonest.Value.PlayEndTime) soonest = node;
            Remove(soonest);
        }
    }

    /// <summary>Destroys every player and empties the pool.</summary>
    public void StopAllAudio()
    {
        foreach (var info in _audioList) info.Destroy();
        _audioList.Clear();
    }

    protected override void OnBeforeDestroy() => _audioList.Clear();

    private void Remove(LinkedListNode<AudioInfo> node)
    {
        _audioList.Remove(node);
        node.Value.Destroy();
    }
}
