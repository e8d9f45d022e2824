namespace OrvFramework;

/// <summary>The procedure component (<c>GameEntry.Procedure</c>): runs the launch flow's machine; on the per-frame list.</summary>
public sealed class ProcedureComponent : OrvBaseComponent, IUpdateComponent
{
    /// <summary>Builds the machine (and so starts the launch flow) at start; false leaves that to a call of <c>ProcedureManager.Init</c>. Set in the scene.</summary>
    public bool InitOnStart = true;

    public ProcedureManager ProcedureManager { get; private set; } = null!;

    /// <summary>The key of the current procedure.</summary>
    public ProcedureState CurrProcedureState => (ProcedureState)(ProcedureManager.CurrFsm?.CurrStateType ?? 0);

    /// <summary>The current procedure, or null before the machine exists.</summary>
    public ProcedureBase? CurrProcedure => ProcedureManager.CurrFsm?.CurrState as ProcedureBase;

    protected override void OnAwake()
    {
        base.OnAwake();
        GameEntry.RegisterUpdateComponent(this);
        ProcedureManager = new ProcedureManager();
    }

    protected override void OnStart()
    {
        if (InitOnStart) ProcedureManager.Init();
    }

    /// <summary>Per frame: the current procedure's update.</summary>
    public void OnUpdate() => ProcedureManager.OnUpdate();

    public void ChangeState(ProcedureState state) => ProcedureManager.ChangeState(state);

    public void SetData<T>(string key, T value) => ProcedureManager.CurrFsm?.SetData(key, value);

    public T? GetData<T>(string key) => ProcedureManager.CurrFsm is { } fsm ? fsm.GetData<T>(key) : default;

    public override void ShutDown() => GameEntry.RemoveUpdateComponent(this);
}
