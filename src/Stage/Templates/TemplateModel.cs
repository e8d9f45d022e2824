using System.Numerics;

namespace Stage.Templates;

/// <summary>One node of a parsed file: values for the new object, its components and its children.</summary>
internal sealed class NodeModel(int line)
{
    public const string DefaultName = "SceneObject";

    public int Line { get; } = line;

    /// <summary>Null keeps the nested template root's name (or the default name).</summary>
    public string? Name { get; set; }

    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }

    /// <summary>The template this node instantiates; its root takes this node's overrides.</summary>
    public Template? Nested { get; set; }

    /// <summary>Shorthand components first, then the listed ones; for a nested node these are added after the template root's own.</summary>
    public List<ComponentModel> Components { get; } = new();

    public List<NodeModel> Children { get; } = new();

    public string EffectiveName => Name ?? Nested?.Root.EffectiveName ?? DefaultName;

    public bool EffectiveActive => Active ?? Nested?.Root.EffectiveActive ?? true;

    /// <summary>Children in the order the built object will have them: the nested template's, then this node's.</summary>
    public IEnumerable<NodeModel> EffectiveChildren => Nested is null ? Children : Nested.Root.EffectiveChildren.Concat(Children);

    public bool WillHave(Type componentType)
    {
        if (componentType.IsAssignableFrom(typeof(Transform))) return true;
        if (Nested is not null && Nested.Root.WillHave(componentType)) return true;
        return Components.Exists(c => componentType.IsAssignableFrom(c.Type));
    }
}

/// <summary>A component to add and the values to set on it.</summary>
internal sealed class ComponentModel(Type type, int line)
{
    public Type Type { get; } = type;
    public int Line { get; } = line;
    public List<Assignment> Values { get; } = new();
}

/// <summary>One member to set: <see cref="Label"/> names it in errors ("Counter.speed").</summary>
internal sealed class Assignment(TemplateMember member, ValueRecipe value, int line, string label)
{
    public TemplateMember Member { get; } = member;
    public ValueRecipe Value { get; } = value;
    public int Line { get; } = line;
    public string Label { get; } = label;

    public void Apply(object target, BindScope scope)
    {
        var value = Value.Create(scope);
        try { Member.Set(target, value); }
        catch (Exception e)
        {
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            throw new TemplateException(scope.Template.Path, Line, $"could not set {Label}: {cause.Message}", cause);
        }
    }
}
