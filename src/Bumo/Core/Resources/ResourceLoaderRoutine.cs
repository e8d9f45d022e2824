using System.Collections;
using Stage.Assets;
using Stage.Audio;
using Stage.Templates;

namespace OrvFramework;

/// <summary>One packaged-asset load in flight; pooled, holds no state of its own.</summary>
public sealed class ResourceLoaderRoutine
{
    /// <summary>
    /// Asks the asset store for prefix + <paramref name="name"/> as a <typeparamref name="T"/> and
    /// waits for it; <paramref name="callback"/> gets the asset (null when missing, of another kind,
    /// or the category has no prefix) and this routine. A name without an extension takes the first
    /// existing file among the kind's usual extensions.
    /// </summary>
    public IEnumerator LoadAsset<T>(ResourceComponent resources, ResourceCategory category, string? name, BaseAction<T?, ResourceLoaderRoutine>? callback)
        where T : class
    {
        var store = resources.Engine.Assets;
        if (store is null)
        {
            GameEntry.LogError("no asset store: {0} not loaded", name);
            yield return null;
            callback?.Invoke(null, this);
            yield break;
        }
        var prefix = resources.PrefixOf(category);
        var path = prefix is null ? "" : ResolveExtension(store, prefix + name, typeof(T));
        var request = store.LoadAsync<T>(path);
        yield return request;
        callback?.Invoke(request.Asset, this);
    }

    private static readonly Dictionary<Type, string[]> _extensions = new()
    {
        [typeof(Template)] = [".yaml"],
        [typeof(Sprite)] = [".svg", ".png", ".jpg", ".jpeg"],
        [typeof(Texture)] = [".png", ".jpg", ".jpeg", ".svg"],
        [typeof(AudioClip)] = [".wav", ".ogg", ".mp3"],
        [typeof(TextAsset)] = [".txt", ".json"],
        [typeof(BytesAsset)] = [".bytes"],
    };

    /// <summary><paramref name="path"/> itself when it names an extension or no candidate exists; else the first candidate file inside the asset folder.</summary>
    internal static string ResolveExtension(AssetStore store, string path, Type kind)
    {
        if (path.Length == 0 || System.IO.Path.HasExtension(path) || !_extensions.TryGetValue(kind, out var candidates)) return path;
        foreach (var extension in candidates)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(store.RootFolder, path + extension));
            // Only a probe: the store itself refuses paths that leave the asset folder.
            if (full.StartsWith(store.RootFolder, StringComparison.Ordinal) && File.Exists(full)) return path + extension;
        }
        return path + candidates[0];
    }
}
