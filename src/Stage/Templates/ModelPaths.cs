namespace Stage.Templates;

/// <summary>Resolves node paths against parsed models, so a bad reference fails when the file loads rather than when it is instantiated.</summary>
internal static class ModelPaths
{
    /// <summary>Throws when <paramref name="reference"/> names no node, or a node without the wanted component.</summary>
    public static void Check(ReferenceRecipe reference, IReadOnlyList<NodeModel> roots, bool isScene, string file)
    {
        var node = Find(roots, isScene, reference.Path)
            ?? throw new TemplateException(file, reference.Line, $"no node '{reference.Path}' in this {(isScene ? "scene" : "template")}");
        if (reference.TargetType != typeof(SceneObject) && !node.WillHave(reference.TargetType))
            throw new TemplateException(file, reference.Line, $"node '{reference.Path}' has no {reference.TargetType.Name} component");
    }

    /// <summary>Mirrors <see cref="BindScope.Find"/>: template paths start below the root ('.' is the root), scene paths with a root's name.</summary>
    private static NodeModel? Find(IReadOnlyList<NodeModel> roots, bool isScene, string path)
    {
        if (roots.Count == 0) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        NodeModel? node;
        var start = 0;
        if (!isScene)
        {
            node = roots[0];
            if (path == ".") return node;
        }
        else
        {
            if (parts.Length == 0) return null;
            node = roots.FirstOrDefault(r => r.EffectiveName == parts[0]);
            start = 1;
        }
        for (var i = start; i < parts.Length && node is not null; i++)
            node = node.EffectiveChildren.FirstOrDefault(c => c.EffectiveName == parts[i]);
        return node;
    }
}
