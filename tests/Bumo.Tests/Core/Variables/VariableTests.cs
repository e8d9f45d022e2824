/*
 * Covers the two kinds of value holder: BaseParams, a bag of numbered slots that is reset for
 * reuse, and the Var types, which are counted by holder and pooled. The pooled ones need a running
 * harness, because Alloc and Release work with the pool that GameEntry owns.
 */
namespace OrvFramework.Tests.Core.Variables;

public sealed class VariableTests
{
    [Fact]
    public void Reset_clears_every_slot_and_setters_chain()
    {
        BaseAction act = () => { };
        var bag = new BaseParams()
            .SetInt(1, 2, 3, 4, 5).SetULong(1, 2, 3, 4, ulong.MaxValue).SetFloat(1, 2, 3, 4, 5)
            .SetString("a", "b", "c", "d", "e").SetAction(act, act, act, act, act);
        Assert.Equal(ulong.MaxValue, bag.ULongParam5);
        Assert.Same(act, bag.ActionParam3);

        // Reset hands back the same instance, so it can start a new chain. Setting only IntParam1
        // afterwards means any slot left over from the first chain shows up in the field
        // comparison.
        var again = bag.Reset().SetInt(3, 0, 0, 0, 0);
        Assert.Same(bag, again);
        var fresh = new BaseParams().SetInt(3, 0, 0, 0, 0);
        // Every public field equals that of a fresh bag holding only IntParam1 = 3.
        foreach (var field in typeof(BaseParams).GetFields())
            Assert.Equal(field.GetValue(fresh), field.GetValue(bag));
    }

    [Fact]
    public void A_variable_goes_back_to_the_pool_with_its_last_holder_and_a_surplus_release_is_refused()
    {
        using var app = new AppHarness();
        app.Step();
        var pool = GameEntry.Pool.PoolManager.ClassObjectPool;

        // The count runs 1 after Alloc, 2 after Retain, 1 after the first Release and 0 after the
        // second, and only that last step returns the object to the pool.
        var v = VarInt.Alloc(7);
        Assert.Equal(1, v.ReferenceCount);
        v.Retain();
        v.Release();
        Assert.Equal(0, pool.IdleCount<VarInt>());
        v.Release();
        Assert.Equal(1, pool.IdleCount<VarInt>());
        // Going back to the pool does not clear the value; 7 stays readable until the next Alloc
        // overwrites it.
        Assert.Equal(7, (int)v);

        // The extra release is logged and changes nothing. Were the object pooled twice, two later
        // Alloc calls could hand out the same instance to different holders.
        v.Release();
        Assert.Equal(0, v.ReferenceCount);
        Assert.Equal(1, pool.IdleCount<VarInt>());
        Assert.Contains(app.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Error && e.Text.Contains("VarInt released with no holder left"));

        var reused = VarInt.Alloc(9);
        Assert.Same(v, reused);
        Assert.Equal((1, 9), (reused.ReferenceCount, reused.Value));
    }

    [Fact]
    public void Each_variable_converts_to_its_value_and_reports_its_type()
    {
        using var app = new AppHarness();
        app.Step();
        string? text = VarString.Alloc("节拍");
        Assert.Equal("节拍", text);
        Assert.Equal(typeof(string), VarString.Alloc("x").Type);
        Assert.Equal(2.5f, (float)VarFloat.Alloc(2.5f));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), (System.Numerics.Vector3)VarVector3.Alloc(new(1, 2, 3)));
        Assert.Equal(typeof(Stage.Color), VarColor.Alloc(new Stage.Color(1, 0, 0)).Type);
    }
}
