namespace OrvFramework.Tests.Core.Entry;

/// <summary>Framework-component stand-ins that record their shutdown in a shared journal.</summary>
public abstract class JournalComponent : OrvBaseComponent
{
    public static readonly List<string> Journal = new();

    public override void ShutDown() => Journal.Add("ShutDown " + GetType().Name);
}

public sealed class ProbeA : JournalComponent;

public sealed class ProbeB : JournalComponent;

/// <summary>A per-frame entry whose update runs a test's action.</summary>
public sealed class Ticker(string name, List<string> calls) : IUpdateComponent
{
    public Action<Ticker>? OnTick { get; set; }

    public int InstanceId => name.GetHashCode();

    public void OnUpdate()
    {
        calls.Add(name);
        OnTick?.Invoke(this);
    }
}
