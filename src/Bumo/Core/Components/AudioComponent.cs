using Stage;

namespace OrvFramework;

/// <summary>The audio component (<c>GameEntry.Audio</c>); its manager lives under the component's own scene node.</summary>
public sealed class AudioComponent : OrvBaseComponent
{
    public AudioManager AudioManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        AudioManager = new AudioManager(Transform);
    }

    /// <summary>Plays the effect of <paramref name="id"/> from the Sys_Sound table; a stand-in until the audio layer lands.</summary>
    public void PlayEFM(int id) { }

    public override void ShutDown() { }
}

/// <summary>Sound ids (row keys of Sys_Sound) the forms use; a stand-in until the audio layer lands.</summary>
public static class SoundId
{
    public const int BtnClick = 1001;
    public const int BtnClose = 1002;
}

/// <summary>Plays background music and sound effects under <see cref="Root"/>.</summary>
public sealed class AudioManager(Transform root) : ManagerBase
{
    /// <summary>The scene node the players are created under.</summary>
    public Transform Root { get; } = root;
}
