using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// The resource component (<c>GameEntry.Resource</c>): loads packaged assets by category and name.
/// The folder prefixes are set in the scene; a name is appended to its prefix as it stands.
/// </summary>
public sealed class ResourceComponent : OrvBaseComponent
{
    public string UIFormPath = "";
    public string UIItemPath = "";
    public string UISourcePath = "";
    public string GamePrefabPath = "";
    public string AudioEfPath = "";
    public string AudioBgPath = "";

    public ResourceComponent() => ResourceManager = new ResourceManager(this);

    public ResourceManager ResourceManager { get; }

    /// <summary>The folder prefix of <paramref name="category"/>; null for <see cref="ResourceCategory.None"/> and unknown values.</summary>
    public string? PrefixOf(ResourceCategory category) => category switch
    {
        ResourceCategory.UIForm => UIFormPath,
        ResourceCategory.UIItem => UIItemPath,
        ResourceCategory.UISource => UISourcePath,
        ResourceCategory.GamePrefab => GamePrefabPath,
        ResourceCategory.AudioEf => AudioEfPath,
        ResourceCategory.AudioBg => AudioBgPath,
        _ => null,
    };

    /// <summary>Loads <paramref name="name"/> of <paramref name="category"/> as a <typeparamref name="T"/> in a later frame; <paramref name="onComplete"/> gets it, or null when it is missing or of another kind.</summary>
    public void LoadAsset<T>(ResourceCategory category, string name, BaseAction<T?>? onComplete) where T : class =>
        ResourceManager.LoadAsset(category, name, onComplete);

    /// <summary>
    /// Gets template <paramref name="name"/> of <paramref name="category"/> ready ahead of its first use:
    /// its pictures decode on a worker and it loads in a later frame, so a later <see cref="LoadAsset{T}"/>
    /// of it finds it in the store. Nothing happens for a category without a prefix.
    /// </summary>
    public void PrepareTemplate(ResourceCategory category, string name)
    {
        if (Engine.Assets is not { } store || PrefixOf(category) is not { } prefix) return;
        store.PrefetchPicturesOf(ResourceLoaderRoutine.ResolveExtension(store, prefix + name, typeof(Template)));
        LoadAsset<Template>(category, name, null);
    }

    public override void ShutDown() { }
}
