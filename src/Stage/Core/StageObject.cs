namespace Stage;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components. Carries the
/// unique instance id and the destroyed state. A destroyed object converts to false.
/// </summary>
public abstract class StageObject
{
    private static int _nextId;

    protected StageObject() => InstanceId = Interlocked.Increment(ref _nextId);

    /// <summary>Unique among all objects of the process; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destroy is pending or done.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>False for null and for destroyed objects, so a stale reference reads as missing.</summary>
    public static implicit operator bool(StageObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(StageObject? target)
    {
        if (target is null || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        var engine = target switch
        {
            SceneObject so => so.Engine,
            Component c => c.SceneObject.Engine,
            _ => null,
        };
        engine?.Loop.QueueDestroy(target);
    }

    /// <summary>Destroys at once, within the caller's frame. Prefer <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(StageObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.IsDestroyPending = true;
        switch (target)
        {
            case SceneObject so: so.DestroyNow(); break;
            case Component c: c.SceneObject.RemoveComponentNow(c); break;
        }
    }
}
