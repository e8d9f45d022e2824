namespace OrvFramework;

/// <summary>Base of the procedures: logs entering and leaving. Procedures that override these call the base first.</summary>
public abstract class ProcedureBase : FsmState<ProcedureManager>
{
    public override void OnEnter() => GameEntry.Log(LogCategory.PROCEDURE, "OnEnter->" + GetType().Name);

    public override void OnLeave() => GameEntry.Log(LogCategory.PROCEDURE, "OnLeave->" + GetType().Name);
}
