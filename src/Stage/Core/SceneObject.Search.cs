namespace Stage;

public sealed partial class SceneObject
{
    /// <summary>First match on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All matches on this object and below it, depth first in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent!)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
            if (t.Parent is null) break;
        }
        return null;
    }

    /// <summary>Visits this object and every object below it, depth first in sibling order.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        foreach (var child in Transform.ChildList) child.SceneObject.Walk(visit);
    }

    /// <summary>
    /// Finds an active object of the current engine by hierarchy path ("Canvas/Panel/BtnStart") or,
    /// for a name without '/', the first active object with that name in hierarchy order.
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.Scenes.Find(nameOrPath);
}
