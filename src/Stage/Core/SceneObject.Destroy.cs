/*
 * Carries out the destruction of an object or a single component. DestroyNow deactivates the
 * branch, tears it down recursively, then unlinks only its top object; descendants keep their
 * parent links.
 */
namespace Stage;

public sealed partial class SceneObject
{
    /// <summary>Disables, tears down and detaches this object and everything below it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Must precede TearDown, because ActiveInHierarchy reads false once IsDestroyed is set.
        if (ActiveInHierarchy) Engine.Loop.Deactivate(this);
        TearDown();
        var parent = Transform.Parent;
        if (parent is null) Scene?.RemoveRoot(this);
        else parent.ChildList.Remove(Transform);
    }

    private void TearDown()
    {
        // Children go first so a parent's OnDestroy still sees a consistent (empty) subtree.
        for (var i = Transform.ChildList.Count - 1; i >= 0; i--)
            Transform.ChildList[i].SceneObject.TearDown();
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            // Set before OnRemoved so that a Destroy call on this component from its own hooks
            // returns early.
            c.IsDestroyPending = true;
            c.OnRemoved();
            c.IsDestroyed = true;
        }
        IsDestroyPending = true;
        IsDestroyed = true;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Engine.Log.Error($"Cannot destroy the transform of '{Name}'; destroy the object instead.");
            // The caller already marked the transform as pending; clearing that keeps it from
            // reading as being destroyed.
            c.IsDestroyPending = false;
            return;
        }
        c.OnRemoved();
        c.IsDestroyed = true;
        _components.Remove(c);
    }
}
