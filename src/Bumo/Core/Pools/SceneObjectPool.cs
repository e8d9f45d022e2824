using System.Collections;
using Stage;
using Stage.Templates;

namespace OrvFramework;

/// <summary>The scene-item pools by pool id, built from the scene's entries. Main thread only.</summary>
public sealed class SceneObjectPool
{
    private readonly Dictionary<byte, SceneObjectPoolEntity> _spawnPoolDict = new();

    /// <summary>The entry of <paramref name="poolId"/> once built, else null.</summary>
    public SceneObjectPoolEntity? GetEntry(byte poolId) => _spawnPoolDict.GetValueOrDefault(poolId);

    /// <summary>
    /// Builds one pool per entry under <paramref name="parent"/>, in order; a later entry with the
    /// same id replaces an earlier one. A pool placed beforehand is destroyed and a frame waited for.
    /// Run as a routine: entries without such a pool are all built in its first step.
    /// </summary>
    public IEnumerator Init(SceneObjectPoolEntity[]? entries, Transform parent)
    {
        foreach (var entry in entries ?? [])
        {
            if (entry is null) continue;
            if (entry.Pool is { } placed)
            {
                if (placed) StageObject.Destroy(placed.SceneObject);
                yield return null;
                entry.Pool = null;
            }
            entry.Pool = SpawnPool.Create(entry.PoolName, parent);
            _spawnPoolDict[entry.PoolId] = entry;
        }
    }

    /// <summary>Makes sure the pool of <paramref name="poolId"/> has a sub-pool for <paramref name="template"/>, then, with a callback, spawns an instance into it.</summary>
    public void Spawn(byte poolId, Template template, BaseAction<SceneObject>? callback)
    {
        if (Pool(poolId) is not { } pool) return;
        if (!pool.HasPrefabPool(template))
        {
            var entry = _spawnPoolDict[poolId];
            pool.CreatePrefabPool(template, entry.CullDespawned, entry.CullAbove, entry.CullDelay, entry.CullMaxPerPass);
        }
        if (callback is null) return;
        if (pool.Spawn(template) is { } instance) callback(instance);
    }

    /// <summary>Returns <paramref name="instance"/> to the pool of <paramref name="poolId"/>.</summary>
    public void Despawn(byte poolId, SceneObject? instance) => Pool(poolId)?.Despawn(instance);

    /// <summary>Forgets every entry; the pools' objects stay in the scene.</summary>
    public void Dispose() => _spawnPoolDict.Clear();

    private SpawnPool? Pool(byte poolId)
    {
        if (_spawnPoolDict.TryGetValue(poolId, out var entry) && entry.Pool) return entry.Pool;
        GameEntry.LogError("scene pool {0} is not built", poolId);
        return null;
    }
}
