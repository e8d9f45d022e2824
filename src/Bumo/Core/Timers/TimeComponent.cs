namespace OrvFramework;

/// <summary>The time component (<c>GameEntry.Time</c>); the one entry of the fixed-step list, so timers advance on the fixed step.</summary>
public sealed class TimeComponent : OrvBaseComponent, IFixedUpdateComponent
{
    public TimeManager TimeManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        GameEntry.RegisterFixedUpdateComponent(this);
        TimeManager = new TimeManager();
    }

    /// <summary>A timer from the class-object pool (as it was left; timers are not given back when they end).</summary>
    public TimeAction CreateTimeAction() => GameEntry.Pool.DequeueClassObject<TimeAction>() ?? new TimeAction();

    public void RegisterTimeAction(TimeAction action) => TimeManager.RegisterTimeAction(action);

    public void RemoveTimeAction(TimeAction action) => TimeManager.RemoveTimeAction(action);

    /// <summary>Fixed step: the manager's update.</summary>
    public void OnUpdate() => TimeManager.OnUpdate();

    /// <summary>Discards every timer without calling its completion, then leaves the fixed-step list.</summary>
    public override void ShutDown()
    {
        TimeManager.Dispose();
        GameEntry.RemoveFixedUpdateComponent(this);
    }
}
