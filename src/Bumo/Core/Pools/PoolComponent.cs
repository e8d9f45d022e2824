namespace OrvFramework;

/// <summary>The pool component (<c>GameEntry.Pool</c>).</summary>
public sealed class PoolComponent : OrvBaseComponent
{
    public override void ShutDown() { }
}
