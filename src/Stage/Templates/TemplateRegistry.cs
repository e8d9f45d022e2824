using System.Reflection;

namespace Stage.Templates;

/// <summary>
/// The component types templates may name (by short or full name) and the node shorthand keys
/// ("rect:") that add a component. Stage's own components are registered from the start. Thread-safe.
/// </summary>
public sealed class TemplateRegistry
{
    private static readonly HashSet<string> _reservedKeys = ["name", "active", "position", "rotation", "scale", "components", "children", "template"];

    private readonly object _lock = new();
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _nodeKeys = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public TemplateRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>The registry stores use unless given another.</summary>
    public static TemplateRegistry Default { get; } = new();

    /// <summary>Registers every non-abstract component type of <paramref name="assembly"/> that has a public parameterless constructor; repeat calls do nothing.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        lock (_lock)
        {
            if (!_assemblies.Add(assembly)) return;
            foreach (var t in types)
                if (t is not null && IsBuildable(t)) AddType(t);
        }
    }

    /// <summary>Registers one component type.</summary>
    public void RegisterType(Type type)
    {
        if (!IsBuildable(type)) throw new ArgumentException($"'{type.FullName}' is not a buildable component type.", nameof(type));
        lock (_lock) AddType(type);
    }

    /// <summary>
    /// Makes <paramref name="key"/> a node key whose mapping sets fields of a <paramref name="componentType"/>
    /// added to the node before its listed components (a transform type replaces the node's transform).
    /// </summary>
    public void RegisterNodeKey(string key, Type componentType)
    {
        if (_reservedKeys.Contains(key)) throw new ArgumentException($"'{key}' is a built-in node key.", nameof(key));
        if (!IsBuildable(componentType)) throw new ArgumentException($"'{componentType.FullName}' is not a buildable component type.", nameof(componentType));
        lock (_lock) _nodeKeys[key] = componentType;
    }

    /// <summary>The component type of a shorthand node key, or null when the key is not registered.</summary>
    public Type? NodeKey(string key)
    {
        lock (_lock) return _nodeKeys.GetValueOrDefault(key);
    }

    /// <summary>The component type named <paramref name="name"/>, or null with the reason (unknown, ambiguous).</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        lock (_lock)
        {
            if (_byFullName.TryGetValue(name.Replace('+', '.'), out var exact)) return exact;
            if (_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                error = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(DisplayName))}";
                return null;
            }
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    private void AddType(Type t)
    {
        var full = DisplayName(t);
        if (!_byFullName.TryAdd(full, t)) return;
        if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
        list.Add(t);
    }

    /// <summary>Full name with nested types joined by '.', as written in templates.</summary>
    private static string DisplayName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static bool IsBuildable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(Type.EmptyTypes) is not null;
}
