namespace OrvFramework;

/// <summary>The game-server socket component (<c>GameEntry.Socket</c>); on the per-frame list.</summary>
public sealed class SocketComponent : OrvBaseComponent, IUpdateComponent
{
    public SocketManager SocketManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        GameEntry.RegisterUpdateComponent(this);
        SocketManager = new SocketManager();
    }

    /// <summary>Per frame: the manager's update.</summary>
    public void OnUpdate() { }

    public override void ShutDown()
    {
        SocketManager.Dispose();
        GameEntry.RemoveUpdateComponent(this);
    }
}

/// <summary>Runs the game-server connections.</summary>
public sealed class SocketManager : ManagerBase
{
}
