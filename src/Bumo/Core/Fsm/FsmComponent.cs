namespace OrvFramework;

/// <summary>The state-machine component (<c>GameEntry.Fsm</c>): creates machines with ids counted from 0.</summary>
public sealed class FsmComponent : OrvBaseComponent
{
    private int _tmpFsmId;

    public FsmManager FsmManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        FsmManager = new FsmManager();
    }

    /// <summary>Builds a machine with the next id; its first state is entered before this returns.</summary>
    public Fsm<T> Create<T>(T owner, FsmState<T>[] states) where T : class => FsmManager.Create(_tmpFsmId++, owner, states);

    public void DestroyFsm(int fsmId) => FsmManager.DestroyFsm(fsmId);

    public override void ShutDown() => FsmManager.Dispose();
}
