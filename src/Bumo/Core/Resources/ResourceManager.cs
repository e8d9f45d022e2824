namespace OrvFramework;

/// <summary>Runs each load as a pooled <see cref="ResourceLoaderRoutine"/> on the resource component.</summary>
public sealed class ResourceManager(ResourceComponent component) : ManagerBase
{
    /// <summary>Starts one load; the routine goes back to the pool before <paramref name="onComplete"/> sees the asset.</summary>
    public void LoadAsset<T>(ResourceCategory category, string name, BaseAction<T?>? onComplete) where T : class
    {
        var routine = GameEntry.Pool.DequeueClassObject<ResourceLoaderRoutine>() ?? new ResourceLoaderRoutine();
        component.StartCoroutine(routine.LoadAsset<T>(component, category, name, (asset, done) =>
        {
            GameEntry.Pool.EnqueueClassObject(done);
            onComplete?.Invoke(asset);
        }));
    }
}
