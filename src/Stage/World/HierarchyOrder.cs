namespace Stage.World;

/// <summary>
/// Compares transforms by their place in the hierarchy, as a depth-first walk meets them: scenes
/// in load order, roots and children in sibling order, a parent before its children. Allocates nothing.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b, Engine engine)
    {
        if (a == b) return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB) { x = x.Parent!; depthA--; }
        while (depthB > depthA) { y = y.Parent!; depthB--; }
        if (x == y) return a == x ? -1 : 1; // one is the other's ancestor, and ancestors come first
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent is { } parent) return parent.ChildList.IndexOf(x).CompareTo(parent.ChildList.IndexOf(y));
        var sceneX = x.SceneObject.Scene;
        var sceneY = y.SceneObject.Scene;
        if (sceneX == sceneY) return sceneX is null ? 0 : sceneX.RootTransforms.IndexOf(x).CompareTo(sceneX.RootTransforms.IndexOf(y));
        return SceneIndex(engine, sceneX).CompareTo(SceneIndex(engine, sceneY));
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SceneIndex(Engine engine, Scene? scene)
    {
        var loaded = engine.Scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return i;
        return int.MaxValue;
    }
}
