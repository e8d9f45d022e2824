namespace OrvFramework;

// Slots are null until InitBaseComponent runs (typed non-null because callers never check them).
// The data layer declares its three slots (Data, DataTable, Localization) in its own part of this
// class and fills them in FillDataSlots. Filling a slot has no side effects, so their place in the
// fill order is free.
public sealed partial class GameEntry
{
    public static AudioComponent Audio { get; set; } = null!;
    public static BluetoothComponent Bluetooth { get; set; } = null!;
    public static CacheComponent Cache { get; set; } = null!;
    public static EventComponent Event { get; set; } = null!;
    public static FsmComponent Fsm { get; set; } = null!;
    public static HttpComponent Http { get; set; } = null!;
    public static PoolComponent Pool { get; set; } = null!;
    public static ProcedureComponent Procedure { get; set; } = null!;
    public static ResourceComponent Resource { get; set; } = null!;
    public static SocketComponent Socket { get; set; } = null!;
    public static new TimeComponent Time { get; set; } = null!;
    public static UIComponent UI { get; set; } = null!;

    /// <summary>Fills the slots from the registry; a component missing from the scene leaves its slot null.</summary>
    public static void InitBaseComponent()
    {
        Audio = GetBaseComponent<AudioComponent>()!;
        Bluetooth = GetBaseComponent<BluetoothComponent>()!;
        Cache = GetBaseComponent<CacheComponent>()!;
        FillDataSlots();
        Event = GetBaseComponent<EventComponent>()!;
        Fsm = GetBaseComponent<FsmComponent>()!;
        Http = GetBaseComponent<HttpComponent>()!;
        Pool = GetBaseComponent<PoolComponent>()!;
        Procedure = GetBaseComponent<ProcedureComponent>()!;
        Resource = GetBaseComponent<ResourceComponent>()!;
        Socket = GetBaseComponent<SocketComponent>()!;
        Time = GetBaseComponent<TimeComponent>()!;
        UI = GetBaseComponent<UIComponent>()!;
        if (Http is not null) Http.LoadingOverlay = UI;
    }

    /// <summary>Fills Data, DataTable and Localization; implemented by the data layer.</summary>
    static partial void FillDataSlots();

    /// <summary>Clears the data layer's slots; implemented by the data layer.</summary>
    static partial void ClearDataSlots();

    private static void ClearSlots()
    {
        Audio = null!;
        Bluetooth = null!;
        Cache = null!;
        Event = null!;
        Fsm = null!;
        Http = null!;
        Pool = null!;
        Procedure = null!;
        Resource = null!;
        Socket = null!;
        Time = null!;
        UI = null!;
        ClearDataSlots();
    }
}
