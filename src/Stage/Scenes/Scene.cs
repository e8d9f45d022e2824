namespace Stage;

/// <summary>A loaded set of root objects with a name and its index in the build list (-1 when not built).</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, string? path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Asset path of the scene file, or null for a scene made at run time.</summary>
    public string? Path { get; }

    public bool IsLoaded { get; internal set; }

    internal List<Transform> RootTransforms { get; } = new();

    public int RootCount => RootTransforms.Count;

    /// <summary>The root objects in sibling order; a new array each call.</summary>
    public SceneObject[] RootObjectsSnapshot()
    {
        var result = new SceneObject[RootTransforms.Count];
        for (var i = 0; i < result.Length; i++) result[i] = RootTransforms[i].SceneObject;
        return result;
    }

    internal void AddRoot(SceneObject o)
    {
        o.SetRootScene(this);
        RootTransforms.Add(o.Transform);
    }

    internal void RemoveRoot(SceneObject o) => RootTransforms.Remove(o.Transform);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
