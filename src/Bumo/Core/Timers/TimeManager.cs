namespace OrvFramework;

/// <summary>The registered timers, stepped in order of registration on every fixed step.</summary>
public sealed class TimeManager : ManagerBase
{
    private readonly WalkList<TimeAction> _timeActions = new();

    /// <summary>Registered timers.</summary>
    public int Count => _timeActions.Count;

    public bool Contains(TimeAction action) => _timeActions.Contains(action);

    public void RegisterTimeAction(TimeAction action) => _timeActions.Add(action);

    public void RemoveTimeAction(TimeAction action) => _timeActions.Remove(action);

    /// <summary>Steps every timer; timers that stop or register others during the walk keep it valid.</summary>
    public void OnUpdate() => _timeActions.Walk(static t => t.OnUpdate());

    /// <summary>Drops every timer without calling any callback.</summary>
    public override void Dispose() => _timeActions.Clear();
}
