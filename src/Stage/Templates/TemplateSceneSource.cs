using Stage.Assets;

namespace Stage.Templates;

/// <summary>Builds scenes from scene files through an asset store: <c>engine.Scenes.Source = new TemplateSceneSource(store)</c>.</summary>
public sealed class TemplateSceneSource(AssetStore store) : ISceneSource
{
    /// <summary>Instantiates every root of the scene file at <paramref name="path"/> into <paramref name="scene"/>; throws <see cref="TemplateException"/> on a bad file.</summary>
    public void Populate(string path, Scene scene) => store.Templates.Load(path).InstantiateScene(scene);
}
