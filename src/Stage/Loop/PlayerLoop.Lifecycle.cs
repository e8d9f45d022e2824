/*
 * Takes behaviours through their hooks: Awake, OnEnable, Start, OnDisable and OnDestroy.
 * Activation and deactivation first flag a whole subtree and collect its behaviours, then call
 * hooks, so a hook that changes the hierarchy cannot disturb the collecting. Enable and Disable
 * keep IsLive in step with the update lists that the frame walks, while Start is put off through a
 * queue that RunStarts empties. State flags are set before the hook they belong to, so a hook that
 * calls back in or throws does not run twice.
 */
namespace Stage;

internal sealed partial class PlayerLoop
{
    /// <summary>
    /// Behaviours waiting for Start. An entry stays after its behaviour is disabled; RunStarts
    /// sorts that out.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// Spare lists. A hook may activate or deactivate another subtree while an outer call still
    /// iterates its own list, so each call needs a separate one.
    /// </summary>
    private readonly Stack<List<Behaviour>> _scratch = new();

    /// <summary>Marks the subtree of <paramref name="root"/> active in the hierarchy and wakes its behaviours.</summary>
    public void Activate(SceneObject root)
    {
        var list = RentScratch();
        CollectActivating(root, list);
        // Checked again for each behaviour, because an earlier Awake or OnEnable in this loop may
        // have destroyed it or deactivated its object.
        foreach (var b in list)
            if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy) ActivateBehaviour(b);
        ReturnScratch(list);
    }

    private static void CollectActivating(SceneObject o, List<Behaviour> into)
    {
        // Stops at an object that is switched off itself, leaving its descendants unflagged, and
        // at one already active, so nothing is collected twice.
        if (!o.ActiveSelf || o.ActiveFlagInHierarchy) return;
        o.ActiveFlagInHierarchy = true;
        foreach (var c in o.ComponentList)
            if (c is Behaviour b) into.Add(b);
        foreach (var child in o.Transform.ChildList) CollectActivating(child.SceneObject, into);
    }

    /// <summary>Marks the subtree inactive in the hierarchy; live behaviours get OnDisable and lose their routines.</summary>
    public void Deactivate(SceneObject root)
    {
        var list = RentScratch();
        CollectDeactivating(root, list);
        foreach (var b in list)
        {
            // Done for disabled behaviours too, and before OnDisable runs.
            Routines.StopAll(b);
            if (b.IsLive) Disable(b);
        }
        ReturnScratch(list);
    }

    private static void CollectDeactivating(SceneObject o, List<Behaviour> into)
    {
        if (!o.ActiveFlagInHierarchy) return;
        o.ActiveFlagInHierarchy = false;
        foreach (var c in o.ComponentList)
            if (c is Behaviour b) into.Add(b);
        foreach (var child in o.Transform.ChildList) CollectDeactivating(child.SceneObject, into);
    }

    /// <summary>Awake once, then OnEnable when enabled.</summary>
    public void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            // Must come before Enable, which reads the mask to choose the update lists.
            b.Hooks = HookMasks.For(b.GetType());
            Invoke(b, _awakeCall);
            // Awake may have destroyed the behaviour or deactivated its object; OnEnable must not
            // follow then.
            if (b.IsDestroyPending || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.IsLive || b.IsDestroyed) return;
        b.IsLive = true;
        if ((b.Hooks & HookMask.Update) != 0) _update.Add(b);
        if ((b.Hooks & HookMask.FixedUpdate) != 0) _fixed.Add(b);
        if ((b.Hooks & HookMask.LateUpdate) != 0) _late.Add(b);
        // A behaviour enabled, disabled and enabled again before RunStarts keeps its one entry and
        // gets one Start.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        // Comes last, so an OnEnable that disables its own behaviour finds it in the lists and
        // Disable can take it out.
        Invoke(b, _onEnableCall);
    }

    public void Disable(Behaviour b)
    {
        if (!b.IsLive) return;
        b.IsLive = false;
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        Invoke(b, _onDisableCall);
    }

    /// <summary>The behaviour leaves for good: OnDisable if live, routines stopped, OnDestroy if it woke.</summary>
    public void Retire(Behaviour b)
    {
        // OnDisable precedes OnDestroy; a behaviour that never woke gets neither.
        if (b.IsLive) Disable(b);
        Routines.StopAll(b);
        if (b.Awoken) Invoke(b, _onDestroyCall);
    }

    /// <summary>Runs Start for behaviours enabled since the last call, in enabling order.</summary>
    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Only this batch runs. Behaviours enabled by a Start hook are added past end and wait for
        // the next call.
        var end = _startQueue.Count;
        OrderStarts(end);
        for (var i = 0; i < end; i++)
        {
            var b = _startQueue[i];
            // Cleared even when Start is skipped, so a behaviour disabled meanwhile can queue
            // again at its next Enable.
            b.StartQueued = false;
            if (!b.IsLive || b.Started) continue;
            b.Started = true;
            Invoke(b, _startCall);
        }
        _startQueue.RemoveRange(0, end);
    }

    /// <summary>Stable insertion sort of the batch by start order; batches are small and mostly in order.</summary>
    private void OrderStarts(int end)
    {
        for (var i = 1; i < end; i++)
        {
            var b = _startQueue[i];
            var order = HookMasks.StartOrder(b.GetType());
            var j = i - 1;
            // The strict comparison keeps ties in enabling order: start orders 0, 5, 0 become 0,
            // 0, 5, with the earlier 0 still first.
            while (j >= 0 && HookMasks.StartOrder(_startQueue[j].GetType()) > order)
            {
                _startQueue[j + 1] = _startQueue[j];
                j--;
            }
            _startQueue[j + 1] = b;
        }
    }

    /// <summary>
    /// A throwing hook is logged and goes no further, so the remaining behaviours of the batch
    /// still get theirs.
    /// </summary>
    private void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { ReportHookError(b, e); }
    }

    private void ReportHookError(Behaviour b, Exception e) =>
        _engine.Log.Error($"{b.GetType().Name} on '{(b.IsAttached ? b.SceneObject.Path : "?")}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private List<Behaviour> RentScratch() => _scratch.Count > 0 ? _scratch.Pop() : new List<Behaviour>();

    private void ReturnScratch(List<Behaviour> list)
    {
        // Emptied before pooling, so a spare list does not keep behaviours alive.
        list.Clear();
        _scratch.Push(list);
    }

    private static readonly Action<Behaviour> _awakeCall = static b => b.Awake();
    private static readonly Action<Behaviour> _onEnableCall = static b => b.OnEnable();
    private static readonly Action<Behaviour> _startCall = static b => b.Start();
    private static readonly Action<Behaviour> _onDisableCall = static b => b.OnDisable();
    private static readonly Action<Behaviour> _onDestroyCall = static b => b.OnDestroy();
    private static readonly Action<Behaviour> _fixedUpdateCall = static b => b.FixedUpdate();
    private static readonly Action<Behaviour> _updateCall = static b => b.Update();
    private static readonly Action<Behaviour> _lateUpdateCall = static b => b.LateUpdate();
    private static readonly Action<Behaviour> _quitCall = static b => b.OnApplicationQuit();
}
