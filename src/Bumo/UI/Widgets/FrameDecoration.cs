namespace OrvFramework;

/// <summary>Base of the decorations that work once per frame: on the entry's per-frame list from creation until destroyed.</summary>
public abstract class FrameDecoration : OrvOtherComponent, IUpdateComponent
{
    /// <summary>The engine clock in seconds since start (the same for the whole frame).</summary>
    protected float Now => (float)Time.Time;

    /// <summary>One frame of the decoration.</summary>
    public abstract void OnUpdate();

    protected override void OnAwake() => GameEntry.RegisterUpdateComponent(this);

    protected override void OnBeforeDestroy() => GameEntry.RemoveUpdateComponent(this);
}
