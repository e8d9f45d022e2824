/*
 * Checks the object tree: sibling order, transforms under reparenting, component and name lookup,
 * and deferred destruction. Each test opens a HeadlessHost before it creates objects, since
 * SceneObject is built here without being given an engine. Tree changes show at once, whereas
 * destruction needs host.Step to take effect.
 */
using System.Numerics;
using Stage.Hosts;

namespace Stage.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Keeps the local position when parenting, and sets the active flag afterwards, so an inactive
    /// child is already in place when it is switched off.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Children_keep_sibling_order_and_can_move_to_either_end()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        var b = Child(root, "B");
        var c = Child(root, "C");
        string Order() => string.Join(",", Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).Name));

        Assert.Equal("A,B,C", Order());
        c.Transform.SetAsFirstSibling();
        Assert.Equal("C,A,B", Order());
        c.Transform.SetAsLastSibling();
        // From A,B,C, taking A out leaves B,C, and putting it back at index 1 gives B,A,C.
        a.Transform.SetSiblingIndex(1);
        Assert.Equal("B,A,C", Order());
        Assert.Equal(2, c.Transform.SiblingIndex);
        Assert.Same(b.Transform, root.Transform.Find("B"));
        // A path stops with null as soon as one segment has no match, even though B exists.
        Assert.Null(root.Transform.Find("B/missing"));
        // A is a child of Root, so this would make a cycle.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("P");
        p.Transform.LocalPosition = new Vector3(10, 20, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("O");
        o.Transform.LocalPosition = new Vector3(14, 24, 0);

        o.Transform.SetParent(p.Transform);
        // The world offset from P is (4,4) and P scales by 2, so the local position becomes (2,2)
        // while the world position stays at (14,24).
        Assert.Equal(new Vector3(2, 2, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(14, 24, 0), o.Transform.Position);

        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(6, o.Transform.Position.X, 4); // (2,2) scaled to (4,4), turned to (-4,4), moved by (10,20)
        Assert.Equal(24, o.Transform.Position.Y, 4);

        var q = new SceneObject("Q");
        q.Transform.LocalPosition = new Vector3(1, 1, 0);
        // Without keeping the world position, (1,1) is simply reinterpreted relative to P.
        q.Transform.SetParent(p.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 1, 0), q.Transform.LocalPosition);
        Assert.Equal("P/Q", q.Path);
    }

    [Fact]
    public void Components_are_found_on_the_object_below_and_above_it()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var on = Child(root, "On");
        var off = Child(root, "Off", active: false);
        var deep = Child(off, "Deep");
        var p1 = on.AddComponent<HookProbe>();
        var p2 = deep.AddComponent<HookProbe>();
        var label = deep.AddComponent<SampleLabel>();

        // Deep is active itself, but its parent Off is not, so p2 is left out unless inactive
        // objects are included.
        Assert.Equal([p1], root.GetComponentsInChildren<HookProbe>());
        Assert.Equal([p1, p2], root.GetComponentsInChildren<HookProbe>(includeInactive: true));
        Assert.Same(p1, root.GetComponentInChildren<HookProbe>());
        Assert.Same(p2, off.GetComponentInChildren<HookProbe>(includeInactive: true));
        // The search starts at an object that is itself inactive, so the default search finds
        // nothing below it.
        Assert.Null(off.GetComponentInChildren<HookProbe>());
        Assert.Same(label, deep.GetComponent<Stage.Events.ITextView>());
        // The search upwards begins with the component's own object, not with its parent.
        Assert.Same(deep.Transform, label.GetComponentInParent<Transform>());
        Assert.Null(on.GetComponent<SampleLabel>());
        // Counts the probe and the label through their base class; the transform is not among
        // them.
        Assert.Equal(2, deep.GetComponents<Behaviour>().Length);
        Assert.NotEqual(p1.InstanceId, p2.InstanceId);
        Assert.NotEqual(on.InstanceId, off.InstanceId);
    }

    [Fact]
    public void Find_looks_only_at_active_objects_by_name_or_path()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var off = Child(root, "Off", active: false);
        Child(off, "Inside");
        Child(root, "Visible");
        Assert.NotNull(SceneObject.Find("Visible"));
        Assert.NotNull(SceneObject.Find("Root/Visible"));
        Assert.Null(SceneObject.Find("Inside"));
        Assert.Null(SceneObject.Find("Root/Off/Inside"));
        // Activating the parent is enough, as Inside was itself active all along.
        off.SetActive(true);
        Assert.Equal("Root/Off/Inside", SceneObject.Find("Inside")!.Path);
    }

    [Fact]
    public void Destroying_a_component_runs_its_hooks_and_removes_it()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var p = o.AddComponent<HookProbe>();
        // Drops the Awake and OnEnable entries made by AddComponent, so the journal below starts
        // at the frame.
        HookProbe.ResetJournal();
        StageObject.Destroy(p);
        // Destroy merely marks the component; it stays attached until the step has finished.
        Assert.NotNull(o.GetComponent<HookProbe>());
        host.Step(0.001);
        Assert.Null(o.GetComponent<HookProbe>());
        Assert.True(p.IsDestroyed);
        // The marked component still gets its whole first frame before the teardown hooks. One
        // millisecond is below the fixed step, so FixedUpdate is missing.
        Assert.Equal(["O.Start", "O.Update", "O.LateUpdate", "O.OnDisable", "O.OnDestroy"], HookProbe.Journal);
        // An object cannot lose its transform: the request is logged and the object lives on.
        StageObject.Destroy(o.Transform);
        host.Step();
        Assert.True(host.Engine.Log.Contains("Cannot destroy the transform"));
        Assert.False(o.IsDestroyed);
    }
}
