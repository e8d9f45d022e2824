using Stage.Assets;

namespace Stage.Templates;

/// <summary>
/// A parsed template file (one node tree) or scene file (a list of roots). Parsed once and cached
/// by the asset store; every instantiation builds a fresh, independent tree.
/// </summary>
public sealed class Template : Asset
{
    private List<NodeModel>? _roots;

    internal Template(string path, AssetStore store) : base(path) => Store = store;

    internal AssetStore Store { get; }

    /// <summary>True for a scene file ("roots:"), which builds through <see cref="InstantiateScene"/>.</summary>
    public bool IsScene { get; private set; }

    /// <summary>Number of root nodes: 1 for a template file.</summary>
    public int RootCount => _roots?.Count ?? 0;

    internal IReadOnlyList<NodeModel> Roots => _roots ?? throw new TemplateException(Path, 0, "the template did not load");

    internal NodeModel Root => Roots[0];

    internal void SetRoots(List<NodeModel> roots, bool isScene)
    {
        _roots = roots;
        IsScene = isScene;
    }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or as a root of <paramref name="scene"/>, null
    /// meaning the active scene). Values and references are set before any behaviour wakes; the root
    /// then becomes active unless the template says otherwise. Throws <see cref="TemplateException"/>
    /// for a scene file or a failing member setter; nothing is left behind then.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, Scene? scene = null)
    {
        if (IsScene) throw new TemplateException(Path, 0, "this is a scene file; load it as a scene");
        var engine = parent?.SceneObject.Engine ?? Store.Engine;
        return TemplateBuilder.Build(this, engine, parent, parent is null ? scene : null)[0];
    }

    /// <summary>Builds every root of the file into <paramref name="scene"/>, in file order; for a template file, its one root.</summary>
    public SceneObject[] InstantiateScene(Scene scene) => TemplateBuilder.Build(this, Store.Engine, null, scene);
}
