namespace OrvFramework;

/// <summary>Starts one pooled download routine per request; any number may run at once, with no de-duplication.</summary>
public sealed class CacheManager(CacheComponent component) : ManagerBase
{
    /// <summary>Runs the fetch of <paramref name="entity"/> on the cache component's object; a null entity is logged and nothing runs.</summary>
    public void CacheAsset(AssetEntity? entity, BaseAction<float>? onUpdate, BaseAction<object?>? onComplete)
    {
        if (entity is null)
        {
            GameEntry.LogError("download cache: no entity to fetch");
            return;
        }
        var routine = GameEntry.Pool?.DequeueClassObject<CacheRoutine>() ?? new CacheRoutine();
        routine.Owner = component;
        component.StartCoroutine(routine.Cache(entity,
            onUpdate is null ? null : (_, _, progress) => onUpdate(progress),
            onComplete is null ? null : (result, _) => onComplete(result)));
    }
}
