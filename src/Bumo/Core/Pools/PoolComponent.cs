using Stage;
using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// The pool component (<c>GameEntry.Pool</c>): the class-object pool, trimmed every
/// <see cref="ReleaseClassObjectInterval"/> seconds of game time, and the scene-item pools.
/// </summary>
public sealed class PoolComponent : OrvBaseComponent, IUpdateComponent
{
    // Taken before the pool's own lock, never after it.
    private readonly object _varObjectLock = new();
    private float _releaseClassObjectNextRunTime;

    /// <summary>Seconds between trimming passes of the class-object pool.</summary>
    public int ReleaseClassObjectInterval = 30;

    /// <summary>The scene-item pools to build; set in the scene.</summary>
    public SceneObjectPoolEntity[] SceneObjectPoolGroups = [];

    public PoolManager PoolManager { get; private set; } = null!;

    /// <summary>Game time of the last trimming pass (or of creation), in seconds.</summary>
    public float LastReleaseTime => _releaseClassObjectNextRunTime;

    protected override void OnAwake()
    {
        base.OnAwake();
        PoolManager = new PoolManager();
        GameEntry.RegisterUpdateComponent(this);
        _releaseClassObjectNextRunTime = (float)Engine.Time.Time;
        StartCoroutine(PoolManager.SceneObjectPool.Init(SceneObjectPoolGroups, Transform));
    }

    protected override void OnStart() => InitClassReside();

    private void InitClassReside()
    {
        SetClassObjectResideCount<BaseParams>(5);
        SetClassObjectResideCount<Dictionary<string, object>>(3);
    }

    /// <summary>Per frame: the trimming pass once the interval has passed.</summary>
    public void OnUpdate()
    {
        var now = (float)Engine.Time.Time;
        if (now <= _releaseClassObjectNextRunTime + ReleaseClassObjectInterval) return;
        _releaseClassObjectNextRunTime = now;
        PoolManager.ClassObjectPool.Release();
        GameEntry.Log(LogCategory.NORMAL, "释放类对象池");
    }

    /// <summary>An idle <typeparamref name="T"/> as it was left, or a new one; null only if making one fails.</summary>
    public T? DequeueClassObject<T>() where T : class, new() => PoolManager.ClassObjectPool.Dequeue<T>();

    /// <summary>Queues <paramref name="obj"/> for reuse (dropped when its class was never dequeued).</summary>
    public void EnqueueClassObject(object? obj) => PoolManager.ClassObjectPool.Enqueue(obj);

    /// <summary>Dequeue for shared variables, under the variable lock.</summary>
    public T? DequeueVarObject<T>() where T : class, new()
    {
        lock (_varObjectLock) return PoolManager.ClassObjectPool.Dequeue<T>();
    }

    /// <summary>Enqueue for shared variables, under the variable lock.</summary>
    public void EnqueueVarObject<T>(T item) where T : class
    {
        lock (_varObjectLock) PoolManager.ClassObjectPool.Enqueue(item);
    }

    /// <summary>Sets how many idle <typeparamref name="T"/> the trimming pass keeps.</summary>
    public void SetClassObjectResideCount<T>(byte count) => PoolManager.ClassObjectPool.SetClassObjectResideCount<T>(count);

    /// <summary>Spawns an instance of <paramref name="template"/> from pool <paramref name="poolId"/> into <paramref name="callback"/>; a null template is logged and nothing runs.</summary>
    public void SceneObjectSpawn(byte poolId, Template? template, BaseAction<SceneObject>? callback)
    {
        if (template is null)
        {
            GameEntry.LogError("物体为空");
            return;
        }
        PoolManager.SceneObjectPool.Spawn(poolId, template, callback);
    }

    /// <summary>Returns <paramref name="instance"/> to pool <paramref name="poolId"/>.</summary>
    public void SceneObjectDespawn(byte poolId, SceneObject? instance) => PoolManager.SceneObjectPool.Despawn(poolId, instance);

    public override void ShutDown()
    {
        GameEntry.RemoveUpdateComponent(this);
        PoolManager.Dispose();
    }
}
