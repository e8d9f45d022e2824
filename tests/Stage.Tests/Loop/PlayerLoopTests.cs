/*
 * Checks the order and timing of behaviour hooks within a frame. HookProbe components write to a
 * journal shared by the thread, and each test steps a HeadlessHost by chosen amounts and compares
 * the entries. Awake and OnEnable run when a component is added to an active object; the other
 * hooks wait for a step. Tests therefore reset the journal between setup and the frame they
 * examine.
 */
using Stage.Hosts;

namespace Stage.Tests.Loop;

public class PlayerLoopTests
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each one, and clears entries left
    /// by earlier tests on the same thread.
    /// </summary>
    public PlayerLoopTests() => HookProbe.ResetJournal();

    [Fact]
    public void Hooks_run_in_frame_order_and_start_precedes_first_update()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        a.AddComponent<HookProbe>();
        Assert.Equal(["A.Awake", "A.OnEnable"], HookProbe.Journal);

        HookProbe.ResetJournal();
        // Exactly one fixed step of 0.02 s, so FixedUpdate appears once, between Start and Update.
        host.Step(0.02);
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], HookProbe.Journal);

        HookProbe.ResetJournal();
        // Half a fixed step, too little for another FixedUpdate; Start does not repeat either.
        host.Step(0.01);
        Assert.Equal(["A.Update", "A.LateUpdate"], HookProbe.Journal);
    }

    /// <summary>
    /// The negative order places it ahead of plain probes, which keep the order in which they were
    /// added.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyProbe : HookProbe;

    [Fact]
    public void Execution_order_puts_a_start_first_among_those_of_its_frame()
    {
        using var host = new HeadlessHost();
        new SceneObject("A").AddComponent<HookProbe>();
        new SceneObject("B").AddComponent<EarlyProbe>();
        new SceneObject("C").AddComponent<HookProbe>();
        HookProbe.ResetJournal();
        host.Step(0.001);
        Assert.Equal(["B.Start", "A.Start", "C.Start"], HookProbe.Journal.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Behaviours_added_during_update_start_next_frame()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var added = false;
        a.AddComponent<HookProbe>().OnUpdate = p =>
        {
            // The hook runs again in the second frame, so without this guard another object would
            // be added there.
            if (added) return;
            added = true;
            new SceneObject("B").AddComponent<HookProbe>();
        };
        host.Step(0.001);
        HookProbe.ResetJournal();
        host.Step(0.001);
        // B was added during A's first Update but starts here, ahead of every Update of the frame.
        Assert.Equal(["B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], HookProbe.Journal);
    }

    [Fact]
    public void Fixed_steps_follow_elapsed_time_deterministically_and_are_capped()
    {
        static List<(int Frame, double Time)> Run(double[] deltas)
        {
            using var host = new HeadlessHost();
            var steps = new List<(int, double)>();
            // Inside a fixed step Time holds the fixed time, so each entry pairs the frame number
            // with the time of that step.
            new SceneObject("F").AddComponent<HookProbe>().OnFixed = p => steps.Add((p.Engine.Time.FrameCount, p.Engine.Time.Time));
            foreach (var d in deltas) host.Step(d);
            return steps;
        }

        double[] uneven = [0.013, 0.031, 0.007, 0.05, 0.001, 0.019, 0.04];
        var first = Run(uneven);
        // Compared exactly, with no tolerance: equal deltas must give identical times, not merely
        // close ones.
        Assert.Equal(first, Run(uneven));
        // 0.161 s in all: eight whole steps of 0.02 s, at exact multiples of the step.
        Assert.Equal(8, first.Count);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i * 0.02), first.Select(s => s.Time), new ToleranceComparer(1e-9));
        // The running totals are 0.013, 0.044, 0.051, 0.101, 0.102, 0.121 and 0.161 s. Frame 2
        // passes 0.02 and 0.04, frame 4 passes 0.06, 0.08 and 0.10, frame 6 passes 0.12, and frame
        // 7 passes 0.14 and 0.16.
        Assert.Equal([2, 2, 4, 4, 4, 6, 7, 7], first.Select(s => s.Frame));

        // A five-second stall is clamped and capped instead of running 250 steps.
        var stalled = Run([5.0]);
        Assert.InRange(stalled.Count, 1, 8);
    }

    [Fact]
    public void Time_is_constant_within_a_frame_and_fixed_time_inside_fixed_steps()
    {
        using var host = new HeadlessHost();
        var seen = new List<(string, double, float)>();
        var p = new SceneObject("T").AddComponent<HookProbe>();
        p.OnFixed = x => seen.Add(("fixed", x.Engine.Time.Time, x.Engine.Time.DeltaTime));
        p.OnUpdate = x => seen.Add(("update", x.Engine.Time.Time, x.Engine.Time.DeltaTime));
        // 0.05 s holds two fixed steps, at 0.02 and 0.04, followed by one Update that sees the
        // full frame time; the leftover 0.01 s gives no step.
        host.Step(0.05);
        Assert.Equal(("fixed", 0.02, 0.02f), (seen[0].Item1, Math.Round(seen[0].Item2, 9), seen[0].Item3));
        Assert.Equal(0.04, seen[1].Item2, 9);
        Assert.Equal(("update", 0.05, 0.05f), (seen[2].Item1, Math.Round(seen[2].Item2, 9), seen[2].Item3));
        Assert.Equal(1, host.Engine.Time.FrameCount);
        Assert.Equal(0.05, host.Engine.Time.UnscaledTime, 9);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.AddComponent<HookProbe>();
        var child = new SceneObject("C");
        child.AddComponent<HookProbe>();
        child.Transform.SetParent(parent.Transform);
        // Gets Start out of the way, so that the journal below holds one ordinary frame for P and
        // C.
        host.Step();
        HookProbe.ResetJournal();

        var late = new SceneObject("L");
        // Destroys the parent in the middle of a frame, from another object's Update; P and C must
        // still reach LateUpdate.
        late.AddComponent<HookProbe>().OnUpdate = _ => StageObject.Destroy(parent);
        host.Step();
        Assert.Contains("P.LateUpdate", HookProbe.Journal);
        Assert.Contains("C.LateUpdate", HookProbe.Journal);
        var tail = HookProbe.Journal.SkipWhile(e => !e.EndsWith("OnDisable", StringComparison.Ordinal)).ToList();
        // Disabling goes from parent to child, destruction from child to parent.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy"], tail);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // A destroyed object converts to false, although the reference itself is not null.
        Assert.False(parent);
        Assert.Null(SceneObject.Find("P"));
    }

    [Fact]
    public void Activation_cascades_through_the_hierarchy()
    {
        using var host = new HeadlessHost();
        // Created inactive, so components added below it get no Awake until the root is activated.
        var root = new SceneObject("R", host.Engine, null, active: false);
        var mid = new SceneObject("M");
        mid.Transform.SetParent(root.Transform);
        mid.AddComponent<HookProbe>();
        var leaf = new SceneObject("L");
        leaf.Transform.SetParent(mid.Transform);
        // A disabled component on an active object still gets Awake, but OnEnable waits until it
        // is enabled.
        leaf.AddComponent<HookProbe>().Enabled = false;
        Assert.Empty(HookProbe.Journal);
        Assert.True(mid.ActiveSelf);
        Assert.False(mid.ActiveInHierarchy);

        root.SetActive(true);
        Assert.Equal(["M.Awake", "M.OnEnable", "L.Awake"], HookProbe.Journal);

        HookProbe.ResetJournal();
        root.SetActive(false);
        // L is disabled and never had OnEnable, so it gets no OnDisable to match.
        Assert.Equal(["M.OnDisable"], HookProbe.Journal);

        HookProbe.ResetJournal();
        leaf.GetComponent<HookProbe>()!.Enabled = true; // inactive object: no hook yet
        root.SetActive(true);
        Assert.Equal(["M.OnEnable", "L.OnEnable"], HookProbe.Journal);

        // Moving under an inactive parent deactivates; moving back reactivates.
        HookProbe.ResetJournal();
        var off = new SceneObject("Off");
        off.SetActive(false);
        // L has been enabled since, so losing its active parent now does produce OnDisable.
        leaf.Transform.SetParent(off.Transform);
        Assert.Equal(["L.OnDisable"], HookProbe.Journal);
        Assert.Equal(["R"], host.Engine.Scenes.ActiveScene.RootObjectsSnapshot().Where(o => o.Name == "R").Select(o => o.Name));
    }

    [Fact]
    public void Hook_exceptions_are_logged_and_do_not_stop_the_frame()
    {
        using var host = new HeadlessHost();
        // Added before Good, so the exception comes while another Update is still outstanding in
        // the same frame.
        new SceneObject("Bad").AddComponent<HookProbe>().OnUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("Good").AddComponent<HookProbe>();
        host.Step();
        Assert.Contains("Good.LateUpdate", HookProbe.Journal);
        Assert.True(host.Engine.Log.Contains("boom"));
    }

    [Fact]
    public void Quit_notifies_live_behaviours_once()
    {
        var host = new HeadlessHost();
        new SceneObject("Q").AddComponent<HookProbe>();
        host.Step();
        // Not a using block, because the test disposes twice to show that the second call does not
        // repeat the quit hook.
        host.Dispose();
        host.Dispose();
        Assert.Single(HookProbe.Journal, "Q.OnApplicationQuit");
    }

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
