namespace Bumo.Bake;

/// <summary>
/// The columns each table file must have, in file order, as the app's row readers read them. A
/// source whose header differs is refused, so a column mix-up fails the bake instead of the app.
/// </summary>
public static class TableSchemas
{
    /// <summary>Folder of the localization tables; each file is one language.</summary>
    public const string LocalizationFolder = "Localization";

    private static readonly Dictionary<string, Column[]> _tables = new(StringComparer.Ordinal)
    {
        ["Sys_Code"] = [I("Id"), S("Dese"), S("Key")],
        ["Sys_Sound"] = [I("Id"), S("Desc"), S("Name"), I("Is3D"), F("Volume")],
        ["Sys_UIForm"] =
        [
            I("Id"), S("Desc"), S("Name"), B("UIGroupId"),
            I("DisableUILayer"), I("IsLock"),
        ],
        ["Beats"] = [I("Id"), S("Desc"), S("Name"), I("Bpm_Collars"), I("Bpm_Caps"), S("Img")],
        ["Rhythmic"] = [I("Id"), S("Desc"), S("Name"), S("Knock"), S("Img")],
        ["Level"] =
        [
            I("Id"), S("SceneId"), S("NoteId"), S("TalkOrder"),
            S("StartTalk"), S("EndTalk"),
        ],
        ["AlienLevel"] =
        [
            I("Id"), I("Chapter"), I("Section"), I("SceneId"), F("Delay"),
            I("Bpm"), I("Beats"), I("Time"), S("Img"), S("Music"),
            S("Rhythm"), S("LevelData"),
        ],
        ["FlappyBird"] =
        [
            I("Id"), I("Time"), I("Beat"), I("Note"), I("BPM"),
            F("MoveSpeed"), F("JumpSpeed"), S("TipDesc"), S("FailDesc"),
        ],
        ["Course"] = Course(),
        ["Course1"] = Course(),
    };

    private static readonly Column[] _localization = [S("Key"), S("Value")];

    /// <summary>The expected columns of <paramref name="table"/>, or null for a table the app has no reader for.</summary>
    public static IReadOnlyList<Column>? For(string table) =>
        table.StartsWith(LocalizationFolder + "/", StringComparison.Ordinal) ? _localization : _tables.GetValueOrDefault(table);

    /// <summary>True when the table's rows are keyed by an "Id" column.</summary>
    public static bool HasIds(string table) => For(table) is [{ Name: "Id" }, ..];

    private static Column I(string name) => new(name, ColumnType.Int);
    private static Column F(string name) => new(name, ColumnType.Float);
    private static Column S(string name) => new(name, ColumnType.String);
    private static Column B(string name) => new(name, ColumnType.Byte);

    private static Column[] Course() =>
    [
        I("Id"), S("Desc"), I("Chapter"), S("Name"), S("Rhyphm"),
        I("Bpm"), I("Beats"), I("Time"), S("Img"),
    ];
}
