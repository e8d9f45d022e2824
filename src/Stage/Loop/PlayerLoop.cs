/*
 * Drives the engine's frame from a real time delta. RunFrame turns the delta into unscaled and
 * scaled ticks, publishes them on the engine's time object, then runs each stage in a fixed order
 * that hooks and systems rely on. Fixed steps spend scaled time from an accumulator and
 * temporarily replace the published time with their own. Failures in callbacks and systems are
 * logged, so the frame carries on. Destroys are queued during the frame and carried out at its
 * end.
 */
namespace Stage;

/// <summary>
/// One frame: input systems and main-thread work -> fixed steps -> Update -> routines ->
/// LateUpdate -> animation systems -> layout systems -> draw systems -> end-of-frame routines -> deferred destroys.
/// Time is counted in 100 ns ticks so the fixed steps depend only on the frame deltas given.
/// </summary>
internal sealed partial class PlayerLoop
{
    private const double TicksPerSecond = 10_000_000.0;

    private readonly Engine _engine;
    private readonly BehaviourList _update = new(HookMask.Update);
    private readonly BehaviourList _fixed = new(HookMask.FixedUpdate);
    private readonly BehaviourList _late = new(HookMask.LateUpdate);
    private readonly List<StageObject> _destroyQueue = new();
    /// <summary>
    /// Indexed by the value of LoopPhase, so a new phase needs another list here. A null entry is a
    /// system removed during a walk.
    /// </summary>
    private readonly List<ILoopSystem?>[] _systems = [new(), new(), new(), new()];
    /// <summary>
    /// Depth of running RunSystems calls, over all phases; slots are closed up only when it is back
    /// to zero.
    /// </summary>
    private int _systemsWalking;
    private readonly Action<Exception> _onQueuedError;
    private readonly Action<Behaviour, Exception> _onHookError;
    private long _timeTicks;
    private long _unscaledTicks;
    /// <summary>
    /// Scaled ticks not yet spent on fixed steps; less than one step remains after RunFixedSteps.
    /// </summary>
    private long _fixedAccumulator;
    private long _fixedSteps;

    public PlayerLoop(Engine engine)
    {
        _engine = engine;
        Routines = new RoutineRunner(engine);
        _onQueuedError = e => engine.Log.Error($"Main-thread callback failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        _onHookError = ReportHookError;
    }

    public RoutineRunner Routines { get; }

    /// <summary>
    /// Reads the Update list, which takes only live behaviours that have an Update hook.
    /// </summary>
    public int ActiveBehaviourCount => _update.Count;

    public void AddSystem(LoopPhase phase, ILoopSystem system) => _systems[(int)phase].Add(system);

    /// <summary>
    /// Removes the first match only; a system that was not added is ignored.
    /// </summary>
    public void RemoveSystem(LoopPhase phase, ILoopSystem system)
    {
        var list = _systems[(int)phase];
        var i = list.IndexOf(system);
        if (i < 0) return;
        // During a walk the slot is cleared and closed afterwards, so no system is skipped.
        if (_systemsWalking > 0) list[i] = null;
        else list.RemoveAt(i);
    }

    public void QueueDestroy(StageObject target) => _destroyQueue.Add(target);

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        _engine.MakeCurrent();
        var time = _engine.Time;
        var realTicks = Math.Max(0L, (long)Math.Round(realDeltaSeconds * TicksPerSecond));
        // The clamp limits scaled time only. With a 2 s delta, MaxDeltaTime 0.1 and TimeScale 0.5,
        // unscaled time moves 20,000,000 ticks, while scaled time moves 500,000, giving a
        // DeltaTime of 0.05. A negative delta or scale counts as zero.
        var clampedTicks = Math.Min(realTicks, (long)Math.Round(time.MaxDeltaTime * TicksPerSecond));
        var scaledTicks = (long)Math.Round(clampedTicks * (double)Math.Max(0f, time.TimeScale));

        time.FrameCount++;
        _unscaledTicks += realTicks;
        _timeTicks += scaledTicks;
        time.UnscaledTime = _unscaledTicks / TicksPerSecond;
        time.UnscaledDeltaTime = (float)(realTicks / TicksPerSecond);
        SetFrameTime(scaledTicks);

        // Drained before due actions run, so work that a due action posts waits for the next
        // frame.
        _engine.MainThread.Drain(_onQueuedError);
        _engine.Scheduler.RunDue(time.UnscaledTime, _onQueuedError, time);
        RunSystems(LoopPhase.Input);

        RunFixedSteps(scaledTicks);

        // Needed besides the call in the fixed steps, since a short frame may have none and the
        // last step may have enabled more behaviours.
        RunStarts();
        _update.Walk(_updateCall, _onHookError);
        Routines.ResumeFrame();
        _late.Walk(_lateUpdateCall, _onHookError);
        RunSystems(LoopPhase.Animation);
        RunSystems(LoopPhase.Layout);
        RunSystems(LoopPhase.Draw);
        Routines.ResumeEndOfFrame();
        RunDestroys();
    }

    private void RunFixedSteps(long scaledTicks)
    {
        var time = _engine.Time;
        // At least one tick, so the loop below ends and the remainder never divides by zero. A
        // step of 0.02 s is 200,000 ticks: a 500,000 tick frame runs two steps and carries 100,000
        // over.
        var fixedTicks = Math.Max(1L, (long)Math.Round(time.FixedDeltaTime * TicksPerSecond));
        _fixedAccumulator += scaledTicks;
        var steps = 0;
        while (_fixedAccumulator >= fixedTicks)
        {
            if (steps == time.MaxFixedStepsPerFrame)
            {
                // A stall: drop the time it would take to catch up instead of running a burst.
                _fixedAccumulator %= fixedTicks;
                break;
            }
            _fixedAccumulator -= fixedTicks;
            _fixedSteps++;
            steps++;
            RunStarts();
            time.InFixedStep = true;
            // Multiplied from the step count, so no rounding error builds up. Steps dropped in a
            // stall are not counted.
            time.FixedTime = _fixedSteps * fixedTicks / TicksPerSecond;
            // FixedUpdate hooks and fixed-step routines read step time through the ordinary Time
            // and DeltaTime.
            time.Time = time.FixedTime;
            time.DeltaTime = time.FixedDeltaTime;
            _fixed.Walk(_fixedUpdateCall, _onHookError);
            Routines.ResumeFixedStep();
            time.InFixedStep = false;
        }
        // Puts back the frame's values, which the steps overwrote, before Update reads them.
        SetFrameTime(scaledTicks);
    }

    private void SetFrameTime(long scaledTicks)
    {
        _engine.Time.Time = _timeTicks / TicksPerSecond;
        _engine.Time.DeltaTime = (float)(scaledTicks / TicksPerSecond);
    }

    private void RunSystems(LoopPhase phase)
    {
        var list = _systems[(int)phase];
        _systemsWalking++;
        // Count is read on each pass, so a system added to this phase during the walk still runs
        // in this frame.
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i]?.Run(_engine); }
            catch (Exception e) { _onQueuedError(e); }
        }
        _systemsWalking--;
        // Closes this phase's slots only; one cleared in another phase stays null, and is skipped,
        // until that phase next runs.
        if (_systemsWalking == 0) list.RemoveAll(static s => s is null);
    }

    private void RunDestroys()
    {
        // Destroys requested by OnDestroy hooks run in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
            StageObject.DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>OnApplicationQuit on every live behaviour, in enabling order of all lists.</summary>
    public void NotifyQuit()
    {
        // Goes by scene, root, object and component. A throwing hook is logged and the rest are
        // still told.
        foreach (var scene in _engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjectsSnapshot())
                root.Walk(o =>
                {
                    foreach (var c in o.ComponentList)
                        if (c is Behaviour { IsLive: true } b) Invoke(b, _quitCall);
                });
    }
}
