/*
 * Checks the scene object pools: how they are built from the launch scene, spawning and
 * despawning, refused calls and the trimming of idle instances. A small Row template is written to
 * a temporary folder and loaded through an asset store of the test's own, tied to the app's
 * engine. Tests spawn it through GameEntry.Pool and read the pool entry's settings and counts.
 * Idle instances are trimmed over game time, so that test steps the host by seconds.
 */
using Stage;
using Stage.Assets;
using Stage.Hosts;
using Stage.Templates;

namespace OrvFramework.Tests.Core.Pools;

public sealed class SceneObjectPoolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-pool-").FullName;
    private readonly AppHarness _app = new();
    private readonly Template _item;

    public SceneObjectPoolTests()
    {
        File.WriteAllText(Path.Combine(_dir, "Row.yaml"), "name: Row\nchildren:\n  - name: Label\n");
        var store = new AssetStore(_dir, _app.Engine);
        // The importers must be installed before the load below, since they turn the YAML file
        // into a Template.
        Host.InstallImporters(store);
        _item = store.Load<Template>("Row.yaml")!;
        _app.Step();
    }

    public void Dispose()
    {
        // The app goes first, so its scenes are destroyed before the template's folder is deleted.
        _app.Dispose();
        Directory.Delete(_dir, true);
    }

    private SceneObject Spawn(byte poolId = PoolId.UIItem)
    {
        SceneObject? spawned = null;
        GameEntry.Pool.SceneObjectSpawn(poolId, _item, o => spawned = o);
        // The callback has to run before SceneObjectSpawn returns; if it did not, the log text in
        // the exception helps to show why.
        return spawned ?? throw new InvalidOperationException("nothing spawned: " + _app.LogText);
    }

    [Fact]
    public void The_scene_pools_are_built_under_the_pool_component_from_the_scene_entries()
    {
        var pools = GameEntry.Pool.PoolManager.SceneObjectPool;
        var node = pools.GetEntry(PoolId.Node)!;
        var items = pools.GetEntry(PoolId.UIItem)!;
        Assert.Equal("NodePool", node.Pool!.Name);
        Assert.Equal("UIItemPool", items.Pool!.Name);
        Assert.Same(GameEntry.Pool.Transform, items.Pool.Transform.Parent);
        // These values drive the trimming test: keep 5 idle instances, wait 2 seconds, remove at
        // most 2 per pass.
        Assert.Equal((5, 2, 2), (items.CullAbove, items.CullDelay, items.CullMaxPerPass));
    }

    [Fact]
    public void Spawning_twice_gives_two_instances_and_a_despawned_one_is_reused_active()
    {
        var a = Spawn();
        var b = Spawn();
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.NotNull(a.Transform.Find("Label"));

        GameEntry.Pool.SceneObjectDespawn(PoolId.UIItem, a);
        // Despawning deactivates the instance but keeps it, and the next spawn activates and
        // returns that same object.
        Assert.False(a.ActiveSelf);
        var c = Spawn();
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public void A_null_template_is_logged_and_nothing_is_called()
    {
        var called = false;
        GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, null, _ => called = true);
        Assert.False(called);
        Assert.Contains(_app.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "物体为空");
    }

    /// <summary>
    /// With a null callback the template gets its prefab pool, with the Node pool's own limit of
    /// 20, but no instance is created.
    /// </summary>
    [Fact]
    public void Spawning_without_a_callback_only_prepares_the_template_and_unknown_pools_are_refused()
    {
        GameEntry.Pool.SceneObjectSpawn(PoolId.Node, _item, null);
        var pool = GameEntry.Pool.PoolManager.SceneObjectPool.GetEntry(PoolId.Node)!.Pool!;
        Assert.True(pool.HasPrefabPool(_item));
        Assert.Equal(20, pool.GetPrefabPool(_item)!.CullAbove);
        Assert.Equal(0, pool.Transform.ChildCount);

        var called = false;
        GameEntry.Pool.SceneObjectSpawn(9, _item, _ => called = true);
        // Neither an unknown pool id nor an object the pool did not spawn may throw. Each of the
        // three bad calls logs one error.
        GameEntry.Pool.SceneObjectDespawn(9, new SceneObject("Stray"));
        GameEntry.Pool.SceneObjectDespawn(PoolId.UIItem, new SceneObject("Foreign"));
        Assert.False(called);
        Assert.Equal(3, _app.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// Nine rows are idle and five may stay. Nothing goes at 1.9 seconds, two go by 2.1 and two
    /// more by 4.1; after that the count holds at 5.
    /// </summary>
    [Fact]
    public void Idle_instances_above_the_kept_count_are_trimmed_a_few_per_pass()
    {
        var spawned = Enumerable.Range(0, 9).Select(_ => Spawn()).ToList();
        foreach (var o in spawned) GameEntry.Pool.SceneObjectDespawn(PoolId.UIItem, o);
        var rows = GameEntry.Pool.PoolManager.SceneObjectPool.GetEntry(PoolId.UIItem)!.Pool!.GetPrefabPool(_item)!;
        Assert.Equal(9, rows.IdleCount);

        _app.StepSeconds(1.9);
        Assert.Equal(9, rows.IdleCount);
        _app.StepSeconds(0.2);
        Assert.Equal(7, rows.IdleCount);
        _app.StepSeconds(2);
        Assert.Equal(5, rows.IdleCount);
        _app.StepSeconds(4);
        Assert.Equal(5, rows.IdleCount);
        // The oldest idle instances went first.
        Assert.True(spawned[0].IsDestroyed && spawned[3].IsDestroyed);
        // Rows 0 to 3 make up the four that were trimmed, so row 4 is the oldest one kept.
        Assert.False(spawned[4].IsDestroyed);
    }
}
