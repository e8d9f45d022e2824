/*
 * Drives resumable routines by calling MoveNext on their enumerators at three points of a frame:
 * the normal step, the fixed step and the end of frame. Start runs a body at once up to its first
 * wait, and SetWait stores on the routine what it waits for. Each later Walk asks IsReady whether
 * that wait is over in the current phase, and Step then advances the routine to its next wait.
 * Stopping only marks a routine; the list they share is swept when the outermost walk ends.
 */
using System.Collections;

namespace Stage;

/// <summary>Steps the routines of one engine at their points of the frame.</summary>
internal sealed class RoutineRunner(Engine engine)
{
    // Absorbs the float rounding of wait lengths so 0.1 s after 0.05 s resumes at 0.15 s.
    private const double TimeSlack = 1e-6;

    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Depth of walks in progress. A routine body may trigger another walk, and removing entries
    /// there would shift the indexes the outer loop is using.
    /// </summary>
    private int _walking;

    /// <summary>
    /// Includes stopped routines that no walk has swept yet.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAttached || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Error($"Routine not started: '{(owner.IsAttached ? owner.SceneObject.Path : owner.GetType().Name)}' is inactive or destroyed.");
            return Routine.Finished(owner);
        }
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        // The body runs to its first wait before the caller receives the routine, so a short body
        // may already have finished on return.
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void StopByEnumerator(Behaviour owner, IEnumerator body)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Body == body) r.Stop();
    }

    public void ResumeFrame() => Walk(WaitKind.NextFrame);

    public void ResumeEndOfFrame() => Walk(WaitKind.EndOfFrame);

    public void ResumeFixedStep() => Walk(WaitKind.FixedStep);

    private void Walk(WaitKind phase)
    {
        if (_routines.Count == 0) return;
        _walking++;
        // Routines started during the walk land past this end. They have already run their first
        // step, so they are not stepped twice in one pass.
        var end = _routines.Count;
        for (var i = 0; i < end; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsReady(r, phase)) Step(r);
        }
        _walking--;
        if (_walking == 0) _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsReady(Routine r, WaitKind phase)
    {
        var t = engine.Time;
        switch (r.Kind)
        {
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
        }
        // The remaining waits are polled only in the normal frame phase, so time and conditions
        // are not tested at fixed steps or the end of frame.
        if (phase != WaitKind.NextFrame) return false;
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return t.FrameCount >= r.ResumeFrame;
            // With a resume time of 0.15, a clock at 0.1499995 counts as due, since adding the
            // slack gives 0.1500005.
            case WaitKind.Seconds: return t.Time + TimeSlack >= r.ResumeAt;
            case WaitKind.RealSeconds: return t.UnscaledTime + TimeSlack >= r.ResumeAt;
            case WaitKind.Routine: return !((Routine)r.WaitTarget!).IsRunning;
            case WaitKind.Operation: return ((AsyncOperation)r.WaitTarget!).IsDone;
            case WaitKind.Instruction:
                try { return !((IYieldInstruction)r.WaitTarget!).KeepWaiting; }
                catch (Exception e) { Fail(r, e); return false; }
            default: return true;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Step(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            // The body may have stopped its own routine, which empties the stack, so the Pop below
            // would throw.
            if (!r.IsRunning) return;
            if (!more)
            {
                // A finished nested enumerator hands control back to its parent in the same step,
                // without losing a frame.
                r.Stack.Pop();
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
        if (r.Stack.Count == 0) r.Stop();
    }

    /// <summary>Records what the routine waits for; false when it can go on at once (a nested routine).</summary>
    private bool SetWait(Routine r, object? value)
    {
        var t = engine.Time;
        r.WaitTarget = null;
        switch (value)
        {
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            case Routine other:
                // A routine that has already ended costs no wait; the body goes on at once.
                if (!other.IsRunning) return false;
                r.Kind = WaitKind.Routine;
                r.WaitTarget = other;
                return true;
            case WaitForSeconds s:
                r.Kind = WaitKind.Seconds;
                r.ResumeAt = t.Time + s.Seconds;
                return true;
            case WaitForSecondsRealtime s:
                r.Kind = WaitKind.RealSeconds;
                r.ResumeAt = t.UnscaledTime + s.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.FixedStep;
                return true;
            case AsyncOperation op:
                r.Kind = WaitKind.Operation;
                r.WaitTarget = op;
                return true;
            case IYieldInstruction instruction:
                r.Kind = WaitKind.Instruction;
                r.WaitTarget = instruction;
                return true;
            default:
                r.Kind = WaitKind.NextFrame;
                r.ResumeFrame = t.FrameCount + 1;
                return true;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        r.Stop();
        var where = r.Owner.IsAttached ? r.Owner.SceneObject.Path : "?";
        engine.Log.Error($"Routine of {r.Owner.GetType().Name} on '{where}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
