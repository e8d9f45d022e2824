namespace OrvFramework;

/// <summary>The procedure component (<c>GameEntry.Procedure</c>).</summary>
public sealed class ProcedureComponent : OrvBaseComponent
{
    public override void ShutDown() { }
}
