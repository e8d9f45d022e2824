using System.Globalization;

namespace Stage.Testing;

/// <summary>
/// Finds active objects the way tests and scenario scripts name them: a full hierarchy path
/// ("Canvas/UILogOn/BtnOk"), a path tail ("UILogOn/BtnOk"), or a plain name; "NAME#N" picks the
/// N-th active match (from 1) in hierarchy order. Without "#N" the match must be unique.
/// </summary>
public static class SceneQuery
{
    /// <summary>Every active object that matches <paramref name="path"/> (ignoring any "#N"), in hierarchy order.</summary>
    public static List<SceneObject> FindAll(Engine engine, string path)
    {
        var (query, _) = Split(path);
        var exact = new List<SceneObject>();
        var tail = new List<SceneObject>();
        var suffix = "/" + query;
        foreach (var scene in engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootTransforms)
                Collect(root, query, suffix, exact, tail);
        return exact.Count > 0 ? exact : tail;
    }

    /// <summary>The one object <paramref name="path"/> names, or null with <paramref name="problem"/> saying why.</summary>
    public static SceneObject? Resolve(Engine engine, string path, out string? problem)
    {
        var (query, index) = Split(path);
        var all = FindAll(engine, query);
        problem = null;
        if (index is { } n)
        {
            if (n >= 1 && n <= all.Count) return all[n - 1];
            problem = all.Count == 0 ? $"no active object matches '{query}'" : $"'{query}' has {all.Count} active matches, not {n}";
            return null;
        }
        if (all.Count == 1) return all[0];
        problem = all.Count == 0 ? $"no active object matches '{query}'" : $"'{query}' matches {all.Count} active objects; use {query}#N";
        return null;
    }

    private static void Collect(Transform t, string query, string suffix, List<SceneObject> exact, List<SceneObject> tail)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var full = t.Path;
        if (full == query) exact.Add(t.SceneObject);
        else if (full.EndsWith(suffix, StringComparison.Ordinal)) tail.Add(t.SceneObject);
        foreach (var c in t.ChildList) Collect(c, query, suffix, exact, tail);
    }

    private static (string Query, int? Index) Split(string path)
    {
        var hash = path.LastIndexOf('#');
        if (hash > 0 && int.TryParse(path.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return (path[..hash], n);
        return (path, null);
    }
}
