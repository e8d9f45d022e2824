using System.Collections;
using Stage.Assets;

namespace OrvFramework;

/// <summary>
/// The download cache component (<c>GameEntry.Cache</c>). Until the cache itself is built, every
/// request completes with nothing, in a later frame, after logging the typed operation's line.
/// </summary>
public sealed class CacheComponent : OrvBaseComponent
{
    public CacheManager CacheManager { get; } = new();

    /// <summary>Fetches <paramref name="entity"/>; <paramref name="onComplete"/> gets the loaded object, or null, in a later frame.</summary>
    public void CacheAsset(AssetEntity entity, BaseAction<float>? onUpdate, BaseAction<object?>? onComplete) =>
        StartCoroutine(Nothing(() => onComplete?.Invoke(null)));

    /// <summary>Fetches the audio file <paramref name="name"/>; <paramref name="onComplete"/> gets the clip, or null, in a later frame.</summary>
    public void CacheAudio(string name, BaseAction<AudioClip?>? onComplete, BaseAction<float>? onUpdate) =>
        StartCoroutine(Nothing(() =>
        {
            GameEntry.LogError("声音资源不存在 name={0} path=", name);
            onComplete?.Invoke(null);
        }));

    public override void ShutDown() { }

    private static IEnumerator Nothing(Action answer)
    {
        yield return null;
        answer();
    }
}

/// <summary>Fetches downloadable files and keeps their local copies.</summary>
public sealed class CacheManager : ManagerBase
{
}
