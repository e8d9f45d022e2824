namespace OrvFramework;

/// <summary>The state-machine component (<c>GameEntry.Fsm</c>).</summary>
public sealed class FsmComponent : OrvBaseComponent
{
    public override void ShutDown() { }
}
