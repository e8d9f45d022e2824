namespace OrvFramework;

/// <summary>Base of the per-component workers; holds no state. Managers that hold resources override <see cref="Dispose"/>.</summary>
public abstract class ManagerBase
{
    /// <summary>Releases what the manager holds; nothing by default.</summary>
    public virtual void Dispose() { }
}
