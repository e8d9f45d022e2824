namespace OrvFramework;

/// <summary>The time component (<c>GameEntry.Time</c>).</summary>
public sealed class TimeComponent : OrvBaseComponent
{
    public override void ShutDown() { }
}
