namespace OrvFramework;

/// <summary>Owner of the class-object pool and the scene-item pools.</summary>
public sealed class PoolManager : ManagerBase
{
    public ClassObjectPool ClassObjectPool { get; } = new();

    public SceneObjectPool SceneObjectPool { get; } = new();

    public override void Dispose()
    {
        ClassObjectPool.Dispose();
        SceneObjectPool.Dispose();
    }
}
