namespace Stage;

/// <summary>Fills a new scene with the root objects described by a scene file.</summary>
public interface ISceneSource
{
    /// <summary>Builds the roots of <paramref name="scene"/> from the file at <paramref name="path"/>; throws with a readable message on failure.</summary>
    void Populate(string path, Scene scene);
}

/// <summary>
/// The build list (scene name and index, index 0 the launch scene) and the loaded scenes.
/// Scenes load additively and unload by name or index; both complete in a later frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, string Path)> _build = new();
    private readonly List<Scene> _loaded = new();
    private Scene _active;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        _active = new Scene("Untitled", -1, null) { IsLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>Builds the scenes named in the build list; set by the template system.</summary>
    public ISceneSource? Source { get; set; }

    /// <summary>Where new root objects go.</summary>
    public Scene ActiveScene => _active;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Appends a scene to the build list; its index is its position.</summary>
    public int AddToBuild(string name, string path)
    {
        _build.Add((name, path));
        return _build.Count - 1;
    }

    public int BuildCount => _build.Count;

    public string BuildName(int index) => _build[index].Name;

    public int BuildIndexOf(string name) => _build.FindIndex(s => s.Name == name);

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int index) => _loaded.Find(s => s.BuildIndex == index && index >= 0);

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded) _active = scene;
    }

    public SceneOperation LoadSceneAsync(string name) => LoadSceneAsync(BuildIndexOf(name), name);

    public SceneOperation LoadSceneAsync(int index) => LoadSceneAsync(index, index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private SceneOperation LoadSceneAsync(int index, string label)
    {
        var op = new SceneOperation();
        if (index < 0 || index >= _build.Count)
        {
            _engine.Log.Error($"Scene '{label}' is not in the build list.");
            _engine.MainThread.Post(() => op.Finish(null, $"Scene '{label}' is not in the build list."));
            return op;
        }
        var (name, path) = _build[index];
        _engine.MainThread.Post(() => op.Finish(LoadNow(name, index, path), null));
        return op;
    }

    /// <summary>Loads a built scene within the current frame (used for the launch scene).</summary>
    public Scene? LoadScene(int index)
    {
        if (index < 0 || index >= _build.Count) return null;
        var (name, path) = _build[index];
        return LoadNow(name, index, path);
    }

    private Scene? LoadNow(string name, int index, string path)
    {
        var scene = new Scene(name, index, path);
        _loaded.Add(scene);
        if (_active.BuildIndex < 0 && _active.RootCount == 0) _active = scene;
        try
        {
            if (Source is null) throw new InvalidOperationException("No scene source is set.");
            Source.Populate(path, scene);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' failed to load: {e.Message}");
            UnloadNow(scene);
            return null;
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public SceneOperation UnloadSceneAsync(string name) => Unload(GetSceneByName(name), name);

    public SceneOperation UnloadSceneAsync(int index) => Unload(GetSceneByBuildIndex(index), index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private SceneOperation Unload(Scene? scene, string label)
    {
        var op = new SceneOperation();
        if (scene is null)
        {
            _engine.Log.Error($"Scene '{label}' is not loaded.");
            _engine.MainThread.Post(() => op.Finish(null, $"Scene '{label}' is not loaded."));
            return op;
        }
        foreach (var root in scene.RootObjectsSnapshot()) StageObject.Destroy(root);
        // The roots go at the end of this frame; the scene is gone from the next one.
        _engine.MainThread.Post(() =>
        {
            UnloadNow(scene);
            op.Finish(scene, null);
        });
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjectsSnapshot()) StageObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : NewUntitled();
        SceneUnloaded?.Invoke(scene);
    }

    private Scene NewUntitled()
    {
        var s = new Scene("Untitled", -1, null) { IsLoaded = true };
        _loaded.Add(s);
        return s;
    }

    /// <summary>
    /// An active object by hierarchy path ("Root/Child") or, for a plain name, the first active
    /// object with that name in hierarchy order (scenes in load order).
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var scene in _loaded)
                foreach (var root in scene.RootTransforms)
                {
                    if (root.Name != rootName) continue;
                    var t = root.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in _loaded)
            foreach (var root in scene.RootTransforms)
            {
                var hit = FindByName(root, nameOrPath);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static SceneObject? FindByName(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.SceneObject;
        foreach (var c in t.ChildList)
        {
            var hit = FindByName(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }
}

/// <summary>A scene load or unload; <see cref="Scene"/> is set when it succeeded.</summary>
public sealed class SceneOperation : AsyncOperation
{
    public Scene? Scene { get; private set; }

    public string? Error { get; private set; }

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error ?? (scene is null ? "Scene failed to load." : null);
        Complete();
    }
}
