using Stage;

namespace OrvFramework;

/// <summary>
/// Base of the framework components and the app's scene behaviours. Turns the engine's creation
/// and start hooks into <see cref="OnAwake"/> and <see cref="OnStart"/>; <c>InstanceId</c> is the
/// engine's id of this behaviour, fixed before <see cref="OnAwake"/> runs.
/// </summary>
public abstract class OrvComponent : Behaviour
{
    protected sealed override void Awake() => OnAwake();

    protected sealed override void Start() => OnStart();

    /// <summary>Runs once when the object is created (first active).</summary>
    protected virtual void OnAwake() { }

    /// <summary>Runs once before the behaviour's first frame.</summary>
    protected virtual void OnStart() { }
}

/// <summary>Base of the framework components: registers with <see cref="GameEntry"/> at creation; overriders call this base first.</summary>
public abstract class OrvBaseComponent : OrvComponent
{
    protected override void OnAwake() => GameEntry.RegisterBaseComponent(this);

    /// <summary>Releases the component's manager and leaves the update lists; called when the entry is destroyed.</summary>
    public abstract void ShutDown();
}

/// <summary>Base of every other app behaviour; gets <see cref="OnBeforeDestroy"/> when its object is destroyed.</summary>
public abstract class OrvOtherComponent : OrvComponent
{
    protected sealed override void OnDestroy() => OnBeforeDestroy();

    /// <summary>Runs when the object is destroyed; behaviours leave the update lists here.</summary>
    protected virtual void OnBeforeDestroy() { }
}
