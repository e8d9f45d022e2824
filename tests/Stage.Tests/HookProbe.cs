/*
 * Lets tests assert hook order by comparing one list across all probes of a thread, and lets them
 * run code inside Update or FixedUpdate.
 */
namespace Stage.Tests;

/// <summary>A behaviour that records every hook it receives as "ObjectName.Hook" in <see cref="Journal"/>.</summary>
public class HookProbe : Behaviour
{
    /// <summary>
    /// Created on first use in Journal, because an initializer on a thread-static field would run
    /// for one thread only and leave null on the others.
    /// </summary>
    [ThreadStatic] private static List<string>? _journal;

    /// <summary>The journal of the running test (one per thread).</summary>
    public static List<string> Journal => _journal ??= new List<string>();

    public static void ResetJournal() => Journal.Clear();

    public Action<HookProbe>? OnUpdate;
    public Action<HookProbe>? OnFixed;

    private void Note(string hook) => Journal.Add($"{Name}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() { Note("FixedUpdate"); OnFixed?.Invoke(this); }
    /// <summary>
    /// Noted before the delegate runs, so the entry is there even when the delegate throws.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}
