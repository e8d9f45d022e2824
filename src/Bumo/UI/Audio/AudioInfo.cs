using System.Numerics;
using Stage;
using Stage.Audio;

namespace OrvFramework;

/// <summary>One effect player of the pool: an audio player on its own scene object "Audio_" + clip name.</summary>
public sealed class AudioInfo
{
    /// <summary>Makes the player's object (a child of <paramref name="parent"/> when given) with a player for <paramref name="clip"/>: no loop, linear roll-off from 30 to 200 units, centred.</summary>
    public AudioInfo(AudioClip clip, Transform? parent, Engine engine)
    {
        AudioName = clip.Name;
        Go = new SceneObject(ObjectName(clip.Name), engine, parent?.SceneObject.Scene);
        if (parent is not null) Go.Transform.SetParent(parent, worldPositionStays: false);
        CurrAudioSource = Go.AddComponent<AudioSource>();
        CurrAudioSource.Loop = false;
        CurrAudioSource.Rolloff = RolloffMode.Linear;
        CurrAudioSource.MinDistance = 30f;
        CurrAudioSource.MaxDistance = 200f;
        CurrAudioSource.Clip = clip;
        // Centred: a fully right pan would put every click and sting in one ear.
        CurrAudioSource.Pan = 0f;
    }

    public AudioSource CurrAudioSource { get; }

    /// <summary>Name of the clip the player holds.</summary>
    public string AudioName { get; private set; }

    /// <summary>Engine time (seconds) at which the current play ends; 0 after a stop.</summary>
    public float PlayEndTime { get; private set; }

    /// <summary>The player's scene object.</summary>
    public SceneObject Go { get; }

    /// <summary>True once the engine clock is strictly past <see cref="PlayEndTime"/>.</summary>
    public bool PlayOver => Go.Engine.Time.Time > PlayEndTime;

    /// <summary>Mutes or unmutes the player.</summary>
    public bool Mute
    {
        set => CurrAudioSource.Mute = value;
    }

    /// <summary>Gives the player another clip and renames its object after it.</summary>
    public void Reset(AudioClip clip)
    {
        AudioName = clip.Name;
        Go.Name = ObjectName(clip.Name);
        CurrAudioSource.Clip = clip;
    }

    /// <summary>Plays the clip from the start at <paramref name="pos"/>, positional when <paramref name="is3D"/>, at <paramref name="volume"/> (0 to 1).</summary>
    public void Play(Vector3 pos, bool is3D, float volume)
    {
        PlayEndTime = (float)Go.Engine.Time.Time + (CurrAudioSource.Clip?.Length ?? 0f);
        Go.Transform.Position = pos;
        CurrAudioSource.Stop();
        CurrAudioSource.SpatialBlend = is3D ? 1f : 0f;
        CurrAudioSource.Volume = volume;
        CurrAudioSource.Play();
    }

    /// <summary>Stops the player; it counts as finished from now on.</summary>
    public void Stop()
    {
        CurrAudioSource.Stop();
        PlayEndTime = 0f;
    }

    /// <summary>Stops the player and destroys its object.</summary>
    public void Destroy()
    {
        Stop();
        StageObject.Destroy(Go);
    }

    private static string ObjectName(string clipName) => "Audio_" + clipName;
}
