using Stage;

namespace OrvFramework;

/// <summary>
/// The app's backbone: the registry of framework components, their static slots and the per-frame
/// and fixed-step lists. One instance sits on the launch scene; all state is static. Its start hook
/// runs before every other start hook so that components can reach each other through the slots.
/// </summary>
[ExecutionOrder(-10000)]
public sealed partial class GameEntry : Behaviour
{
    private static WalkList<OrvBaseComponent> _baseComponents = new();
    private static WalkList<IUpdateComponent> _updateComponents = new();
    private static WalkList<IFixedUpdateComponent> _fixedUpdateComponents = new();

    /// <summary>Registered framework components, in order of registration.</summary>
    public static IReadOnlyList<OrvBaseComponent> BaseComponents => _baseComponents.ToArray();

    /// <summary>Entries of the per-frame list (an entry registered twice appears twice).</summary>
    public static int UpdateComponentCount => _updateComponents.Count;

    /// <summary>Entries of the fixed-step list.</summary>
    public static int FixedUpdateComponentCount => _fixedUpdateComponents.Count;

    /// <summary>Appends <paramref name="component"/> unless a component of exactly its class is registered (the first wins).</summary>
    public static void RegisterBaseComponent(OrvBaseComponent component)
    {
        if (GetBaseComponent(component.GetType()) is not null) return;
        _baseComponents.Add(component);
    }

    /// <summary>The first registered component of exactly <paramref name="type"/>, or null.</summary>
    public static OrvBaseComponent? GetBaseComponent(Type type)
    {
        foreach (var c in _baseComponents.ToArray())
            if (c.GetType() == type) return c;
        return null;
    }

    /// <summary>The first registered component of exactly <typeparamref name="T"/>, or null.</summary>
    public static T? GetBaseComponent<T>() where T : OrvBaseComponent => GetBaseComponent(typeof(T)) as T;

    /// <summary>Appends to the per-frame list without a duplicate check.</summary>
    public static void RegisterUpdateComponent(IUpdateComponent component) => _updateComponents.Add(component);

    /// <summary>Removes the first occurrence from the per-frame list; absent entries are ignored.</summary>
    public static void RemoveUpdateComponent(IUpdateComponent component) => _updateComponents.Remove(component);

    /// <summary>Appends to the fixed-step list without a duplicate check.</summary>
    public static void RegisterFixedUpdateComponent(IFixedUpdateComponent component) => _fixedUpdateComponents.Add(component);

    /// <summary>Removes the first occurrence from the fixed-step list; absent entries are ignored.</summary>
    public static void RemoveFixedUpdateComponent(IFixedUpdateComponent component) => _fixedUpdateComponents.Remove(component);

    protected override void Start() => InitBaseComponent();

    protected override void Update() => _updateComponents.Walk(static c => Guard(c, "OnUpdate", static u => u.OnUpdate()));

    protected override void FixedUpdate() => _fixedUpdateComponents.Walk(static c => Guard(c, "OnUpdate", static f => f.OnUpdate()));

    protected override void OnDestroy() => _baseComponents.Walk(static c => Guard(c, "ShutDown", static b => b.ShutDown()));

    // NOTE: the slot may be null when the scene lacks the component; quitting must still work.
    protected override void OnApplicationQuit() => Bluetooth?.DisConnect(null);

    // One faulty entry must not starve the entries behind it every frame.
    private static void Guard<T>(T entry, string hook, Action<T> call) where T : class
    {
        try { call(entry); }
        catch (Exception e)
        {
            LogError("{0}.{1} failed: {2}: {3}\n{4}", entry.GetType().Name, hook, e.GetType().Name, e.Message, e.StackTrace ?? "");
        }
    }

    /// <summary>Forgets every registration and slot; for tests that start the app more than once in one process.</summary>
    /// <summary>
    /// Forgets the registry, the lists and the slots of an earlier run in this process, so the program
    /// can start the app again (one app at a time per process). Call before the launch scene loads.
    /// </summary>
    public static void ResetForNewRun() => ResetForTests();

    internal static void ResetForTests()
    {
        _baseComponents = new();
        _updateComponents = new();
        _fixedUpdateComponents = new();
        ClearSlots();
        LocationUtil.ForgetRun();
    }
}
