namespace OrvFramework;

/// <summary>The resource component (<c>GameEntry.Resource</c>).</summary>
public sealed class ResourceComponent : OrvBaseComponent
{
    public override void ShutDown() { }
}
