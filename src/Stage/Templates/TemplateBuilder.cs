namespace Stage.Templates;

/// <summary>
/// Builds object trees from node models: every object is made inactive, components are added,
/// then all values and references are set, and only then do the roots become active, so Awake
/// and OnEnable see a fully bound tree.
/// </summary>
internal static class TemplateBuilder
{
    private sealed class BuildState(Engine engine, Scene? scene)
    {
        public Engine Engine { get; } = engine;
        public Scene? Scene { get; } = scene;
        public List<(Component Component, ComponentModel Model, BindScope Scope)> Binds { get; } = new();
        public List<SceneObject> Created { get; } = new();
    }

    public static SceneObject[] Build(Template template, Engine engine, Transform? parent, Scene? scene)
    {
        var roots = template.Roots;
        var build = new BuildState(engine, scene);
        var scope = new BindScope(template);
        try
        {
            foreach (var node in roots) scope.Roots.Add(BuildNode(node, parent, build, scope, topLevel: true));
            foreach (var (component, model, s) in build.Binds)
                foreach (var value in model.Values) value.Apply(component, s);
            for (var i = 0; i < roots.Count; i++) scope.Roots[i].SetActive(roots[i].EffectiveActive);
            return scope.Roots.ToArray();
        }
        catch (Exception e)
        {
            foreach (var o in build.Created) StageObject.DestroyImmediate(o);
            if (e is TemplateException) throw;
            throw new TemplateException(template.Path, 0, $"could not build: {e.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>Builds <paramref name="node"/> inactive under <paramref name="parent"/>; the caller sets its active flag.</summary>
    private static SceneObject BuildNode(NodeModel node, Transform? parent, BuildState build, BindScope scope, bool topLevel)
    {
        SceneObject obj;
        if (node.Nested is { } nested)
        {
            // The nested file's own references resolve within its instance.
            var inner = new BindScope(nested);
            obj = BuildNode(nested.Root, parent, build, inner, topLevel);
            inner.Roots.Add(obj);
        }
        else
        {
            obj = new SceneObject(node.Name ?? NodeModel.DefaultName, build.Engine, build.Scene, active: false);
            if (topLevel) build.Created.Add(obj);
            if (parent is not null) obj.Transform.SetParent(parent, false);
        }
        if (node.Name is not null) obj.Name = node.Name;
        var t = obj.Transform;
        if (node.Position is { } position) t.LocalPosition = position;
        if (node.Rotation is { } rotation) t.LocalEulerAngles = rotation;
        if (node.Scale is { } scale) t.LocalScale = scale;
        foreach (var c in node.Components) build.Binds.Add((obj.AddComponent(c.Type), c, scope));
        foreach (var child in node.Children)
            BuildNode(child, obj.Transform, build, scope, topLevel: false).SetActive(child.EffectiveActive);
        return obj;
    }
}
