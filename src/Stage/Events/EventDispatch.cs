namespace Stage.Events;

/// <summary>Delivers a pointer event to the nearest object, from the target up, that handles it.</summary>
public static class EventDispatch
{
    /// <summary>
    /// Calls <paramref name="call"/> on every enabled handler of type <typeparamref name="T"/> on the
    /// first object from <paramref name="target"/> upwards that has one; returns that object or null.
    /// </summary>
    public static SceneObject? ExecuteUpwards<T>(SceneObject? target, Action<T> call) where T : class, IEventHandler
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            var handled = false;
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is not T handler || c.IsDestroyed) continue;
                if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
                handled = true;
                call(handler);
            }
            if (handled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>The first object from <paramref name="target"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? target) where T : class, IEventHandler
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.ComponentList)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.SceneObject;
        return null;
    }
}
