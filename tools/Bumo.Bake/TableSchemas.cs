using static Bumo.Bake.ColumnType;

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
        ["Sys_Code"] = [new("Id", Int), new("Dese", String), new("Key", String)],
        ["Sys_Sound"] = [new("Id", Int), new("Desc", String), new("Name", String), new("Is3D", Int), new("Volume", Float)],
        ["Sys_UIForm"] =
        [
            new("Id", Int), new("Desc", String), new("Name", String), new("UIGroupId", ColumnType.Byte),
            new("DisableUILayer", Int), new("IsLock", Int),
        ],
        ["Beats"] = [new("Id", Int), new("Desc", String), new("Name", String), new("Bpm_Collars", Int), new("Bpm_Caps", Int), new("Img", String)],
        ["Rhythmic"] = [new("Id", Int), new("Desc", String), new("Name", String), new("Knock", String), new("Img", String)],
        ["Level"] =
        [
            new("Id", Int), new("SceneId", String), new("NoteId", String), new("TalkOrder", String),
            new("StartTalk", String), new("EndTalk", String),
        ],
        ["AlienLevel"] =
        [
            new("Id", Int), new("Chapter", Int), new("Section", Int), new("SceneId", Int), new("Delay", Float),
            new("Bpm", Int), new("Beats", Int), new("Time", Int), new("Img", String), new("Music", String),
            new("Rhythm", String), new("LevelData", String),
        ],
        ["FlappyBird"] =
        [
            new("Id", Int), new("Time", Int), new("Beat", Int), new("Note", Int), new("BPM", Int),
            new("MoveSpeed", Float), new("JumpSpeed", Float), new("TipDesc", String), new("FailDesc", String),
        ],
        ["Course"] = Course(),
        ["Course1"] = Course(),
    };

    private static readonly Column[] _localization = [new("Key", String), new("Value", String)];

    /// <summary>The expected columns of <paramref name="table"/>, or null for a table the app has no reader for.</summary>
    public static IReadOnlyList<Column>? For(string table) =>
        table.StartsWith(LocalizationFolder + "/", StringComparison.Ordinal) ? _localization : _tables.GetValueOrDefault(table);

    /// <summary>True when the table's rows are keyed by an "Id" column.</summary>
    public static bool HasIds(string table) => For(table) is [{ Name: "Id" }, ..];

    private static Column[] Course() =>
    [
        new("Id", Int), new("Desc", String), new("Chapter", Int), new("Name", String), new("Rhyphm", String),
        new("Bpm", Int), new("Beats", Int), new("Time", Int), new("Img", String),
    ];
}
