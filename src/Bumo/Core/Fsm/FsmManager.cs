namespace OrvFramework;

/// <summary>The live state machines by id.</summary>
public sealed class FsmManager : ManagerBase
{
    private readonly Dictionary<int, FsmBase> _fsmDict = new();

    /// <summary>Machines alive.</summary>
    public int Count => _fsmDict.Count;

    /// <summary>The machine of <paramref name="fsmId"/>, or null.</summary>
    public FsmBase? GetFsm(int fsmId) => _fsmDict.GetValueOrDefault(fsmId);

    /// <summary>Builds a machine (entering its first state) and stores it under <paramref name="fsmId"/>, replacing a machine with that id.</summary>
    public Fsm<T> Create<T>(int fsmId, T owner, FsmState<T>[] states) where T : class
    {
        var fsm = new Fsm<T>(fsmId, owner, states);
        _fsmDict[fsmId] = fsm;
        return fsm;
    }

    /// <summary>Shuts the machine of <paramref name="fsmId"/> down and forgets it; an unknown id does nothing.</summary>
    public void DestroyFsm(int fsmId)
    {
        if (!_fsmDict.Remove(fsmId, out var fsm)) return;
        fsm.ShutDown();
    }

    /// <summary>Shuts every machine down, then forgets them.</summary>
    public override void Dispose()
    {
        foreach (var fsm in _fsmDict.Values.ToArray()) fsm.ShutDown();
        _fsmDict.Clear();
    }
}
