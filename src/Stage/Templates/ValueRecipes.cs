using System.Collections;

namespace Stage.Templates;

/// <summary>
/// Makes a member's value for one instantiation. Immutable values are shared; arrays, lists and
/// plain objects are made fresh each time so instances never share mutable state.
/// </summary>
internal abstract class ValueRecipe
{
    public abstract object? Create(BindScope scope);
}

internal sealed class ConstantRecipe(object? value) : ValueRecipe
{
    public override object? Create(BindScope scope) => value;
}

internal sealed class ArrayRecipe(Type elementType, ValueRecipe[] items) : ValueRecipe
{
    public override object? Create(BindScope scope)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Create(scope), i);
        return array;
    }
}

internal sealed class ListRecipe(Type listType, ValueRecipe[] items) : ValueRecipe
{
    public override object? Create(BindScope scope)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Create(scope));
        return list;
    }
}

/// <summary>A plain class or struct built from a mapping.</summary>
internal sealed class ObjectRecipe(Type type, List<Assignment> members) : ValueRecipe
{
    public override object? Create(BindScope scope)
    {
        // A struct is set through its box, which the caller then copies into the owner.
        var value = Activator.CreateInstance(type)!;
        foreach (var m in members) m.Apply(value, scope);
        return value;
    }
}

/// <summary>A node, its transform or one of its components, named by a path within the file.</summary>
internal sealed class ReferenceRecipe(string path, Type targetType, int line) : ValueRecipe
{
    public string Path { get; } = path;
    public Type TargetType { get; } = targetType;
    public int Line { get; } = line;

    public override object? Create(BindScope scope)
    {
        var node = scope.Find(Path)
            ?? throw new TemplateException(scope.Template.Path, Line, $"no node '{Path}' in this {scope.Kind}");
        if (TargetType == typeof(SceneObject)) return node;
        return node.GetComponent(TargetType)
            ?? throw new TemplateException(scope.Template.Path, Line, $"node '{Path}' has no {TargetType.Name} component");
    }
}

/// <summary>The objects built for one file during one instantiation; paths resolve against them.</summary>
internal sealed class BindScope(Template template)
{
    public Template Template { get; } = template;

    public List<SceneObject> Roots { get; } = new();

    public string Kind => Template.IsScene ? "scene" : "template";

    public SceneObject? Find(string path)
    {
        if (Roots.Count == 0) return null;
        if (!Template.IsScene) return path == "." ? Roots[0] : Roots[0].Transform.Find(path)?.SceneObject;
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var root = Roots.Find(r => r.Name == rootName);
        return slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }
}
