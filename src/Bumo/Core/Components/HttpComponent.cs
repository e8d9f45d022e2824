namespace OrvFramework;

/// <summary>The HTTP component (<c>GameEntry.Http</c>); on the per-frame list.</summary>
public sealed class HttpComponent : OrvBaseComponent, IUpdateComponent
{
    public HttpManager HttpManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        GameEntry.RegisterUpdateComponent(this);
        HttpManager = new HttpManager();
    }

    /// <summary>Per frame: the manager's update.</summary>
    public void OnUpdate() { }

    public override void ShutDown() => GameEntry.RemoveUpdateComponent(this);
}

/// <summary>Queues and runs the service's requests.</summary>
public sealed class HttpManager : ManagerBase
{
}
