using System.Numerics;
using Stage;
using Stage.Audio;

namespace OrvFramework;

/// <summary>Makes the background player and the effect pool under the audio component's node and forwards to them.</summary>
public sealed class AudioManager : ManagerBase
{
    /// <summary>Creates "AudioBackGround" (with its one audio player) and "AudioEffect" as children of <paramref name="owner"/>'s node.</summary>
    public AudioManager(AudioComponent owner)
    {
        var parent = owner.Transform;
        var bg = Child(nameof(OrvFramework.AudioBackGround), parent);
        bg.AddComponent<AudioSource>();
        AudioBackGround = bg.AddComponent<AudioBackGround>();
        AudioEffect = Child(nameof(OrvFramework.AudioEffect), parent).AddComponent<AudioEffect>();
    }

    /// <summary>The background player behaviour.</summary>
    public AudioBackGround AudioBackGround { get; }

    /// <summary>The effect pool behaviour.</summary>
    public AudioEffect AudioEffect { get; }

    public bool IsBgPlaying => AudioBackGround.IsPlaying;

    public float BgTime => AudioBackGround.BgTime;

    public float BgProgress => AudioBackGround.Progress;

    public void SetBgMute(bool value) => AudioBackGround.SetMute(value);

    public void SetEfMute(bool value) => AudioEffect.SetMute(value);

    public void PlayAudioBackGround(AssetEntity entity, float volume = 1) => AudioBackGround.Play(entity, volume);

    public void PlayAudioBackGround(string name, float volume = 1) => AudioBackGround.Play(name, volume);

    public void PlayLocalBGM(string name, float volume = 1) => AudioBackGround.PlayLocal(name, volume);

    public void StopBGM() => AudioBackGround.Stop();

    public void PlayAudioEffect(string name, Vector3 pos, bool is3D = false, float volume = 1) =>
        AudioEffect.PlayAudioEffect(name, pos, is3D, volume);

    private static SceneObject Child(string name, Transform parent)
    {
        var node = new SceneObject(name, parent.Engine, parent.SceneObject.Scene);
        node.Transform.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
