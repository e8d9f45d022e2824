using Stage;
using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// A named pool of scene-object instances living under its own group node, with one sub-pool per
/// template. Spawned instances come back active; despawned ones go inactive under the group node
/// and are reused. Sub-pools that cull trim idle instances above their kept count, a few per pass.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    private readonly Dictionary<Template, PrefabPool> _pools = new();
    private readonly Dictionary<SceneObject, PrefabPool> _spawned = new();

    /// <summary>Makes a pool named <paramref name="name"/> whose group node sits under <paramref name="parent"/> at local position zero.</summary>
    public static SpawnPool Create(string name, Transform? parent)
    {
        var group = new SceneObject(string.IsNullOrEmpty(name) ? "SpawnPool" : name);
        group.Transform.SetParent(parent, worldPositionStays: false);
        group.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return group.AddComponent<SpawnPool>();
    }

    /// <summary>True when a sub-pool for <paramref name="template"/> exists.</summary>
    public bool HasPrefabPool(Template template) => _pools.ContainsKey(template);

    /// <summary>The sub-pool of <paramref name="template"/>, or null.</summary>
    public PrefabPool? GetPrefabPool(Template template) => _pools.GetValueOrDefault(template);

    /// <summary>Creates the sub-pool of <paramref name="template"/>; an existing one is kept as it is.</summary>
    public PrefabPool CreatePrefabPool(Template template, bool cullDespawned, int cullAbove, float cullDelay, int cullMaxPerPass)
    {
        if (_pools.TryGetValue(template, out var existing)) return existing;
        var pool = new PrefabPool(template, cullDespawned, cullAbove, cullDelay, cullMaxPerPass);
        _pools[template] = pool;
        return pool;
    }

    /// <summary>An active instance of <paramref name="template"/> under the group node, reused when one is idle; null (logged) when it cannot be built.</summary>
    public SceneObject? Spawn(Template template)
    {
        var pool = CreatePrefabPool(template, false, 0, 0, 0);
        var instance = pool.TakeIdle();
        if (instance is null)
        {
            try { instance = template.Instantiate(Transform); }
            catch (TemplateException e)
            {
                GameEntry.LogError("pool {0}: {1}", Name, e.Message);
                return null;
            }
            _spawned[instance] = pool;
        }
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Makes <paramref name="instance"/> inactive and keeps it for reuse; foreign or idle instances are refused with a log line.</summary>
    public void Despawn(SceneObject? instance)
    {
        if (instance is null || !instance) return;
        if (!_spawned.TryGetValue(instance, out var pool))
        {
            GameEntry.LogError("pool {0}: '{1}' was not spawned here", Name, instance.Name);
            return;
        }
        if (pool.IsIdle(instance)) return;
        instance.SetActive(false);
        instance.Transform.SetParent(Transform, worldPositionStays: false);
        pool.PutIdle(instance);
    }

    protected override void Update()
    {
        var now = Time.Time;
        foreach (var pool in _pools.Values)
            foreach (var culled in pool.Cull(now))
            {
                _spawned.Remove(culled);
                Destroy(culled);
            }
    }
}
