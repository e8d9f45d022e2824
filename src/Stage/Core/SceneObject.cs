namespace Stage;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform with parent and children, and
/// components. Created objects join the active scene of the current engine as roots.
/// </summary>
public sealed partial class SceneObject : StageObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>Creates an active root object in the active scene of the current engine.</summary>
    public SceneObject(string name = "SceneObject") : this(name, Engine.Current, null) { }

    /// <summary>Creates an object; <paramref name="scene"/> null means the engine's active scene.</summary>
    public SceneObject(string name, Engine engine, Scene? scene, bool active = true)
    {
        Name = name;
        Engine = engine;
        _activeSelf = active;
        var t = new Transform();
        t.Attach(this);
        _components.Add(t);
        Transform = t;
        _scene = scene ?? engine.Scenes.ActiveScene;
        _scene.AddRoot(this);
        _activeInHierarchy = active;
    }

    public string Name { get; set; }

    public Engine Engine { get; }

    public Transform Transform { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The scene of this object's root.</summary>
    public Scene? Scene => Transform.Parent is { } p ? p.SceneObject.Scene : _scene;

    /// <summary>Hierarchy path from the root, names joined by '/'.</summary>
    public string Path => Transform.Path;

    /// <summary>
    /// Sets the object's own active flag. When that changes whether objects below are active in the
    /// hierarchy, their behaviours get Awake/OnEnable or OnDisable, in hierarchy order.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        ApplyHierarchyActive(parentActive && value);
    }

    internal void OnParentChanged(bool wasActive)
    {
        // A new root keeps the scene it had; a child takes its root's.
        if (Transform.Parent is not null) _scene = null;
        var now = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now != wasActive) ApplyHierarchyActive(now);
    }

    internal void SetRootScene(Scene? scene) => _scene = scene;

    private void ApplyHierarchyActive(bool active)
    {
        if (_activeInHierarchy == active) return;
        if (active) Engine.Loop.Activate(this);
        else Engine.Loop.Deactivate(this);
    }

    internal bool ActiveFlagInHierarchy
    {
        get => _activeInHierarchy;
        set => _activeInHierarchy = value;
    }

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Adds a component. Adding a transform type replaces the object's transform (keeping its place
    /// and local values). A behaviour added to an active object gets Awake and OnEnable at once.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type with a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (component is Transform t)
        {
            if (Transform.GetType() == t.GetType()) return Transform;
            t.Attach(this);
            t.CopyFrom(Transform);
            Transform.IsDestroyed = true;
            _components[0] = t;
            Transform = t;
            return t;
        }
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b && ActiveInHierarchy) Engine.Loop.ActivateBehaviour(b);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public override string ToString() => $"{Name} #{InstanceId}";
}
