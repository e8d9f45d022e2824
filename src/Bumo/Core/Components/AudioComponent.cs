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

    public override void ShutDown() { }
}

/// <summary>Plays background music and sound effects under <see cref="Root"/>.</summary>
public sealed class AudioManager(Transform root) : ManagerBase
{
    /// <summary>The scene node the players are created under.</summary>
    public Transform Root { get; } = root;
}
