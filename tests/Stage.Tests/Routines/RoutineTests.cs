/*
 * Pins down when coroutines resume, and what ends them. Setup makes a host and a behaviour to run
 * routines on, the routines write to the behaviour's log, and each test steps the host frame by
 * frame and compares the log. Entries made with At carry the frame number, so the frame of a
 * resume is checked as well as the order.
 */
using System.Collections;
using Stage.Hosts;

namespace Stage.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// The host comes first because the scene object is created without being given one. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        var host = new HeadlessHost();
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        return (host, runner);
    }

    private static string At(Runner r, string what) => $"{r.Engine.Time.FrameCount}:{what}";

    [Fact]
    public void Yields_resume_at_their_points_of_the_frame()
    {
        var (host, r) = Setup();
        using var _ = host;
        var flag = false;
        var op = new ManualOperation();

        IEnumerator Nested()
        {
            r.Log.Add(At(r, "nested"));
            yield return null;
            r.Log.Add(At(r, "nested-end"));
        }

        IEnumerator Body()
        {
            r.Log.Add(At(r, "start"));
            yield return null;
            r.Log.Add(At(r, "next-frame"));
            // The wait begins in frame 1 at t = 0.05, so it is due at 0.15 and not at 0.10.
            yield return new WaitForSeconds(0.1f);
            r.Log.Add(At(r, "seconds"));
            yield return WaitForEndOfFrame.Instance;
            r.Log.Add(At(r, "end-of-frame"));
            yield return new WaitUntil(() => flag);
            r.Log.Add(At(r, "until"));
            yield return Nested();
            r.Log.Add(At(r, "after-nested"));
            yield return op;
            r.Log.Add(At(r, "operation"));
        }

        r.StartCoroutine(Body());
        // StartCoroutine runs the body up to its first yield at once, before any frame has been
        // stepped.
        Assert.Equal(["0:start"], r.Log);
        host.Step(0.05); // frame 1
        Assert.Equal("1:next-frame", r.Log[^1]);
        host.Step(0.05); // frame 2, t = 0.10: not yet
        Assert.Equal("1:next-frame", r.Log[^1]);
        host.Step(0.05); // frame 3, t = 0.15: due
        // The end-of-frame wait begins during frame 3 and finishes in that same frame, so one step
        // logs both entries.
        Assert.Equal(["3:seconds", "3:end-of-frame"], r.Log[^2..]);
        // Frames 4 and 5 pass with the flag still false, and the routine stays where it is.
        host.StepFrames(2);
        Assert.Equal("3:end-of-frame", r.Log[^1]);
        flag = true;
        host.Step(); // frame 6
        // A nested routine starts in the frame that yields it, without losing one.
        Assert.Equal(["6:until", "6:nested"], r.Log[^2..]);
        host.Step();
        // The parent also continues in the frame in which the nested routine ends.
        Assert.Equal(["7:nested-end", "7:after-nested"], r.Log[^2..]);
        host.StepFrames(2);
        // Frames 8 and 9 have passed. Finishing between steps lets the routine continue in the
        // next one, frame 10.
        op.Finish();
        host.Step();
        Assert.Equal("10:operation", r.Log[^1]);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_stop_individually_or_all()
    {
        var (host, r) = Setup();
        using var _ = host;

        IEnumerator Ticker(string name)
        {
            while (true)
            {
                r.Log.Add(name);
                yield return null;
            }
        }

        IEnumerator Short()
        {
            yield return null;
            yield return null;
        }

        IEnumerator Waiter(Routine other)
        {
            yield return other;
            r.Log.Add(At(r, "other-done"));
        }

        var shortOne = r.StartCoroutine(Short());
        r.StartCoroutine(Waiter(shortOne));
        var a = r.StartCoroutine(Ticker("a"));
        r.StartCoroutine(Ticker("b"));
        host.StepFrames(2);
        // Short yields twice from frame 0 and so ends in frame 2. Its waiter has to continue in
        // that frame, not in frame 3.
        Assert.Contains("2:other-done", r.Log);

        r.StopCoroutine(a);
        // Clearing after the stop means that the log holds only what the next step adds: one entry
        // from b and none from a.
        r.Log.Clear();
        host.Step();
        Assert.Equal(["b"], r.Log);

        r.StopAllCoroutines();
        r.Log.Clear();
        host.StepFrames(2);
        Assert.Empty(r.Log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_behaviour()
    {
        var (host, r) = Setup();
        using var _ = host;
        var count = 0;

        IEnumerator Count()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        var r1 = r.StartCoroutine(Count());
        r.SceneObject.SetActive(false);
        // Deactivating the object ends the routine at once, with no step in between.
        Assert.False(r1.IsRunning);

        r.SceneObject.SetActive(true);
        var r2 = r.StartCoroutine(Count());
        host.Step();
        // Only the behaviour is destroyed, not its object. A step is taken before the check, so
        // the routine is not required to end inside Destroy.
        StageObject.Destroy(r);
        host.Step();
        Assert.False(r2.IsRunning);
        // The handle saying it has ended is not enough. The counter must also stand still over
        // further frames.
        var frozen = count;
        host.StepFrames(3);
        Assert.Equal(frozen, count);

        // Starting on an inactive object is refused with a log line, not an exception.
        var inactive = new SceneObject("Off").AddComponent<Runner>();
        inactive.SceneObject.SetActive(false);
        // A refused start still returns a routine object, one that is not running, so callers need
        // no null check.
        Assert.False(inactive.StartCoroutine(Count()).IsRunning);
        Assert.True(host.Engine.Log.Contains("Routine not started"));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var (host, r) = Setup();
        using var _ = host;

        IEnumerator Fails()
        {
            // Yielding first moves the exception into the host's step, which has to survive it and
            // log the message.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var routine = r.StartCoroutine(Fails());
        host.Step();
        Assert.False(routine.IsRunning);
        Assert.True(host.Engine.Log.Contains("routine broke"));
    }

    /// <summary>
    /// Lets a test choose the moment at which the awaited operation completes.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
