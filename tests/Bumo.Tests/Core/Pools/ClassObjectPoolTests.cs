/*
 * Checks the pool of plain class objects behind GameEntry.Pool: reuse, trimming to a resident
 * count, the timed trimming pass and use from several threads. Objects are taken and returned
 * through the pool component, while counts and the manual pass go straight to the ClassObjectPool.
 * A class gets its queue when it is first dequeued, so returning an object of an unknown class
 * drops it.
 */
namespace OrvFramework.Tests.Core.Pools;

public sealed class ClassObjectPoolTests : IDisposable
{
    private readonly AppHarness _app = new();

    public ClassObjectPoolTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    private static ClassObjectPool Pool => GameEntry.Pool.PoolManager.ClassObjectPool;

    private sealed class NeverDequeued;

    [Fact]
    public void An_enqueued_object_comes_back_as_it_was_left_and_unknown_classes_are_dropped()
    {
        var bag = GameEntry.Pool.DequeueClassObject<BaseParams>()!;
        // The value must survive the round trip: the pool resets nothing, so whoever dequeues an
        // object has to clear it.
        bag.IntParam1 = 42;
        GameEntry.Pool.EnqueueClassObject(bag);
        var again = GameEntry.Pool.DequeueClassObject<BaseParams>();
        Assert.Same(bag, again);
        Assert.Equal(42, again!.IntParam1);
        Assert.NotSame(bag, GameEntry.Pool.DequeueClassObject<BaseParams>());

        GameEntry.Pool.EnqueueClassObject(new NeverDequeued());
        GameEntry.Pool.EnqueueClassObject(null);
        Assert.Equal(0, Pool.IdleCount<NeverDequeued>());
    }

    /// <summary>
    /// The resident count is kept per class: 8 BaseParams are cut to 5, 4 dictionaries to 3, and
    /// TimeAction, with none resident, goes from 3 to 0.
    /// </summary>
    [Fact]
    public void The_trimming_pass_leaves_each_class_its_resident_count()
    {
        Assert.Equal(5, Pool.GetClassObjectResideCount<BaseParams>());
        Fill<BaseParams>(8);
        Fill<Dictionary<string, object>>(4);
        Fill<TimeAction>(3);
        Pool.Release();
        Assert.Equal(5, Pool.IdleCount<BaseParams>());
        Assert.Equal(3, Pool.IdleCount<Dictionary<string, object>>());
        Assert.Equal(0, Pool.IdleCount<TimeAction>());
        // The queue itself stays: a returned timer is kept until the next pass.
        GameEntry.Pool.EnqueueClassObject(new TimeAction());
        Assert.Equal(1, Pool.IdleCount<TimeAction>());
    }

    [Fact]
    public void The_pass_runs_once_per_interval_of_game_time_and_logs_each_run()
    {
        int Passes() => _app.Engine.Log.Entries.Count(e => e.Text == "释放类对象池");
        Fill<TimeAction>(2);
        // The interval is about 30 seconds. 29.8 is just short and 30.2 past the first pass; 59.8
        // and 60.2 bracket the second in the same way.
        _app.StepSeconds(29.8);
        Assert.Equal(0, Passes());
        Assert.Equal(2, Pool.IdleCount<TimeAction>());
        _app.StepSeconds(0.4);
        Assert.Equal(1, Passes());
        Assert.Equal(0, Pool.IdleCount<TimeAction>());
        _app.StepSeconds(29.6);
        Assert.Equal(1, Passes());
        _app.StepSeconds(0.4);
        Assert.Equal(2, Passes());
    }

    [Fact]
    public void Pool_calls_from_another_thread_share_the_pool_safely()
    {
        var pool = GameEntry.Pool;
        var taken = new System.Collections.Concurrent.ConcurrentBag<VarInt>();
        // Four workers each take and return 500 objects. Parallel.For returns after all have
        // finished, so the check below sees a pool at rest.
        Parallel.For(0, 4, _ =>
        {
            for (var i = 0; i < 500; i++)
            {
                var v = pool.DequeueVarObject<VarInt>()!;
                taken.Add(v);
                pool.EnqueueVarObject(v);
            }
        });
        // Every object handed out was a real one and none is queued twice.
        var idle = Enumerable.Range(0, Pool.IdleCount<VarInt>()).Select(_ => pool.DequeueVarObject<VarInt>()).ToList();
        // The idle queue has been drained into the list; an object returned twice or handed to two
        // workers would show up here as a repeat.
        Assert.Equal(idle.Count, idle.Distinct().Count());
        Assert.All(taken, Assert.NotNull);
    }

    private static void Fill<T>(int count) where T : class, new()
    {
        // ToList takes all the objects before any is returned. Returning each one at once would
        // hand out the same object again and leave one idle instead of count.
        var items = Enumerable.Range(0, count).Select(_ => GameEntry.Pool.DequeueClassObject<T>()).ToList();
        foreach (var item in items) GameEntry.Pool.EnqueueClassObject(item);
    }
}
