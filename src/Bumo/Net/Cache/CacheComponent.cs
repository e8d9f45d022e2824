using Stage.Assets;
using Stage.Audio;

namespace OrvFramework;

/// <summary>
/// The download cache component (<c>GameEntry.Cache</c>): fetches the service's media (pictures,
/// tracks, scores) and keeps a copy of each under "Cache" in the data folder, so the next request
/// for the same name is served from the local file.
/// </summary>
public sealed class CacheComponent : OrvBaseComponent
{
    public CacheManager mCacheManager { get; private set; } = null!;

    public CacheManager CacheManager => mCacheManager;

    /// <summary>The cache root: "Cache" in the persistent data folder.</summary>
    public string CachePath => Path.Combine(Engine.Platform.DataFolder, "Cache");

    protected override void OnAwake()
    {
        base.OnAwake();
        mCacheManager = new CacheManager(this);
    }

    protected override void OnStart() => GameEntry.Pool?.SetClassObjectResideCount<CacheRoutine>(5);

    /// <summary>The local folder of <paramref name="category"/>.</summary>
    public string GetLocalPath(AssetCategory category) => Path.Combine(CachePath, CacheFiles.FolderName(category));

    /// <summary>The remote URL of <paramref name="name"/>: the resource base address, the folder, "/", the name (escaped), the extension.</summary>
    public string GetCachePath(AssetCategory category, string name) =>
        SourceUrl + CacheFiles.FolderName(category) + "/" + Uri.EscapeDataString(name ?? "") + CacheFiles.Extension(category);

    /// <summary>
    /// Fetches <paramref name="entity"/>; <paramref name="onComplete"/> gets a sprite, an audio clip or a
    /// text, or null when it cannot be had. Never completes for <see cref="AssetCategory.NONE"/>.
    /// </summary>
    public void CacheAsset(AssetEntity? entity, BaseAction<float>? onUpdate, BaseAction<object?>? onComplete) =>
        mCacheManager.CacheAsset(entity, onUpdate, onComplete);

    /// <summary>The picture <paramref name="name"/> (thumb folder); null (logged) when it cannot be had.</summary>
    public void CacheSprite(string name, BaseAction<Sprite?>? onComplete, BaseAction<float>? onUpdate = null) =>
        CacheTyped(AssetCategory.THUMB, name, "图片资源不存在 name=", onComplete, onUpdate);

    public void CacheSprite(int id, BaseAction<Sprite?>? onComplete, BaseAction<float>? onUpdate = null) =>
        CacheSprite(Decimal(id), onComplete, onUpdate);

    /// <summary>The track <paramref name="name"/> (audio folder); null (logged) when it cannot be had.</summary>
    public void CacheAudio(string name, BaseAction<AudioClip?>? onComplete, BaseAction<float>? onUpdate = null) =>
        CacheTyped(AssetCategory.AUDIO, name, "声音资源不存在 name=", onComplete, onUpdate);

    public void CacheAudio(int id, BaseAction<AudioClip?>? onComplete, BaseAction<float>? onUpdate = null) =>
        CacheAudio(Decimal(id), onComplete, onUpdate);

    /// <summary>The score <paramref name="name"/> as text (score folder); null (logged) when it cannot be had.</summary>
    public void CacheScore(string name, BaseAction<string?>? onComplete, BaseAction<float>? onUpdate = null) =>
        CacheTyped(AssetCategory.SCORE, name, "曲谱资源不存在 name=", onComplete, onUpdate);

    public void CacheScore(int id, BaseAction<string?>? onComplete, BaseAction<float>? onUpdate = null) =>
        CacheScore(Decimal(id), onComplete, onUpdate);

    /// <summary>
    /// A head image, always fetched anew: the local copy of <paramref name="name"/> is deleted first, so
    /// a changed picture shows at once. Null (logged) when it cannot be had.
    /// </summary>
    public void CacheHeadImage(string name, string url, BaseAction<Sprite?>? onComplete)
    {
        var entity = new AssetEntity { Name = name, Path = url, Category = AssetCategory.THUMB };
        if (CheckCache(entity, out _)) ClearCache(entity);
        CacheAsset(entity, null, result =>
        {
            if (result is null) GameEntry.LogError("图片资源不存在 name={0} path={1}", name, url);
            onComplete?.Invoke(result as Sprite);
        });
    }

    /// <summary>Sets <paramref name="path"/> to the entity's local file ("" for NONE or a refused name) and tells whether it exists.</summary>
    public bool CheckCache(AssetEntity entity, out string path)
    {
        path = LocalFile(entity) ?? "";
        return path.Length > 0 && File.Exists(path);
    }

    /// <summary>Whether the local track named by <paramref name="id"/> exists.</summary>
    public bool CheckAudio(int id) =>
        CheckCache(new AssetEntity { Name = Decimal(id), Category = AssetCategory.AUDIO }, out _);

    /// <summary>Deletes the entity's local file, if any; a refused name deletes nothing.</summary>
    public void ClearCache(AssetEntity entity)
    {
        if (LocalFile(entity) is not { } file) return;
        Guarded(file, () => { if (File.Exists(file)) File.Delete(file); });
    }

    /// <summary>Deletes the category's folder and everything in it.</summary>
    public void ClearCache(AssetCategory category) => DeleteFolder(GetLocalPath(category));

    /// <summary>Deletes the cache root and everything in it.</summary>
    public void ClearCache() => DeleteFolder(CachePath);

    public override void ShutDown() { }

    /// <summary>The entity's local file; null for NONE and for a name that is refused (logged).</summary>
    internal string? LocalFile(AssetEntity entity)
    {
        if (entity.Category == AssetCategory.NONE) return null;
        if (!CacheFiles.IsSafeName(entity.Name))
        {
            GameEntry.LogError("download cache: the name \"{0}\" is not a plain file name; refused", entity.Name);
            return null;
        }
        return Path.Combine(GetLocalPath(entity.Category), entity.Name + CacheFiles.Extension(entity.Category));
    }

    private static string? SourceUrl => GameEntry.Data?.Sys?.CurrChannelConfig.RealSourceUrl;

    private static string Decimal(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void CacheTyped<T>(AssetCategory category, string name, string missing, BaseAction<T?>? onComplete, BaseAction<float>? onUpdate)
        where T : class
    {
        var entity = new AssetEntity { Name = name ?? "", Path = GetCachePath(category, name ?? ""), Category = category };
        CacheAsset(entity, onUpdate, result =>
        {
            if (result is null) GameEntry.LogError(missing + "{0} path={1}", name, SourceUrl);
            onComplete?.Invoke(result as T);
        });
    }

    private static void DeleteFolder(string folder) => Guarded(folder, () => { if (Directory.Exists(folder)) Directory.Delete(folder, true); });

    private static void Guarded(string path, Action delete)
    {
        try { delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameEntry.LogError("download cache: {0} could not be deleted: {1}", path, e.Message);
        }
    }
}
