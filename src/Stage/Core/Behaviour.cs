using System.Collections;

namespace Stage;

/// <summary>
/// A component with lifecycle hooks. Hooks run only while the behaviour is enabled and its object
/// is active in the hierarchy, with one exception: <see cref="Awake"/> runs once, the first time the
/// object is active, even when the behaviour itself starts disabled.
/// Order: Awake, OnEnable (per behaviour, objects in hierarchy order), Start before the first
/// FixedUpdate or Update, then per frame FixedUpdate (per fixed step), Update, LateUpdate;
/// OnDisable when disabled or deactivated; OnDestroy at the end of the frame of a destroy.
/// Within a phase, behaviours run in the order in which they were enabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>OnEnable has run and OnDisable has not: the behaviour is in the loop's lists.</summary>
    internal bool IsLive;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal HookMask Hooks;

    /// <summary>Enabled behaviours on active objects receive their hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || IsDestroyed || !Awoken || !SceneObject.ActiveInHierarchy) return;
            if (value) Engine.Loop.Enable(this);
            else Engine.Loop.Disable(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>The engine clock; shorthand for <c>Engine.Time</c>.</summary>
    protected EngineTime Time => Engine.Time;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine; its first step runs at once, up to its first yield. The routine stops when
    /// this behaviour or its object is destroyed, or the object is deactivated. On an inactive
    /// object it is not started: an error is logged and a finished routine is returned.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Loop.Routines.Start(this, routine);

    /// <summary>Stops a routine started on this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine that runs <paramref name="routine"/>, if it was started on this behaviour.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) Engine.Loop.Routines.StopByEnumerator(this, routine);
    }

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllCoroutines()
    {
        if (IsAttached) Engine.Loop.Routines.StopAll(this);
    }

    internal override void OnRemoved() => Engine.Loop.Retire(this);
}
