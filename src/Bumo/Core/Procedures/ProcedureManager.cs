namespace OrvFramework;

/// <summary>Owner of the procedure machine.</summary>
public sealed partial class ProcedureManager : ManagerBase
{
    /// <summary>The procedure machine; null until <see cref="Init"/> found procedures.</summary>
    public Fsm<ProcedureManager>? CurrFsm { get; private set; }

    /// <summary>Builds the machine from the launch flow's procedures (in <see cref="ProcedureState"/> order), which enters the first one.</summary>
    public void Init()
    {
        var procedures = new List<ProcedureBase>();
        AddProcedures(procedures);
        if (procedures.Count == 0)
        {
            // Until the launch flow is part of the build, the app simply starts without a procedure.
            GameEntry.Log(LogCategory.PROCEDURE, "no procedures: the procedure machine is not built");
            return;
        }
        CurrFsm = GameEntry.Fsm.Create(this, procedures.ToArray<FsmState<ProcedureManager>>());
    }

    /// <summary>
    /// Adds the launch flow's procedures, one per <see cref="ProcedureState"/> at the position of
    /// its value. Implemented by the launch flow in its own part of this class.
    /// </summary>
    static partial void AddProcedures(List<ProcedureBase> procedures);

    /// <summary>Changes to <paramref name="state"/>; the current one does nothing.</summary>
    public void ChangeState(ProcedureState state)
    {
        if (CurrFsm is null)
        {
            GameEntry.LogError("no procedure machine to change to {0}", state);
            return;
        }
        CurrFsm.ChangeState((byte)state);
    }

    /// <summary>Updates the current procedure.</summary>
    public void OnUpdate() => CurrFsm?.OnUpdate();
}
