/*
 * Caches the data components in static slots, filled by lookup and emptied together.
 */
namespace OrvFramework;

// The data layer's three slots of the entry.
public sealed partial class GameEntry
{
    public static DataComponent Data { get; set; } = null!;
    public static DataTableComponent DataTable { get; set; } = null!;
    public static LocalizationComponent Localization { get; set; } = null!;

    static partial void FillDataSlots()
    {
        // The ! only silences the compiler; a null lookup result would surface at the slot's first
        // use.
        Data = GetBaseComponent<DataComponent>()!;
        DataTable = GetBaseComponent<DataTableComponent>()!;
        Localization = GetBaseComponent<LocalizationComponent>()!;
    }

    static partial void ClearDataSlots()
    {
        Data = null!;
        // LocalizationManager.GetString tests this slot and returns null once it is cleared.
        DataTable = null!;
        Localization = null!;
    }
}
