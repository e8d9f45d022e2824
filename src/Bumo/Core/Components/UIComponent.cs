namespace OrvFramework;

/// <summary>The form manager's component (<c>GameEntry.UI</c>).</summary>
public sealed class UIComponent : OrvBaseComponent
{
    public UIManager UIManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        UIManager = new UIManager();
    }

    public override void ShutDown() => UIManager.Dispose();
}

/// <summary>Opens, stacks and caches the forms.</summary>
public sealed class UIManager : ManagerBase
{
}
