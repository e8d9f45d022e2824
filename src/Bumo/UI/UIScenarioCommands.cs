using System.Globalization;
using System.Reflection;
using Stage.Scripting;

namespace OrvFramework;

/// <summary>
/// Scenario commands that drive the form manager: <c>ui tables</c> (load the data tables, unless a
/// load has started), <c>ui open FORM</c>, <c>ui close FORM</c>, <c>ui close-all</c>,
/// <c>ui tip SECONDS TEXT</c>, <c>ui dialog normal|confirm TITLE TEXT</c> (TITLE "-" for none).
/// FORM is a <see cref="UIFormId"/> name or number; TEXT is the rest of the line, "\n" breaks it.
/// </summary>
public static class UIScenarioCommands
{
    private static readonly Dictionary<string, int> _formIds = typeof(UIFormId)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!, StringComparer.OrdinalIgnoreCase);

    public static void Register(ScenarioCommandRegistry registry) => registry.Register("ui", Run);

    private static IEnumerable<object?> Run(ScenarioContext c)
    {
        // A script starts with the launch scene, a frame before the entry fills its slots.
        var end = c.Engine.Time.UnscaledTime + 5;
        while (GameEntry.UI is null)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail("there is no UI component (is the launch scene open?)");
            yield return null;
        }
        var verb = c.Arg(0).ToLowerInvariant();
        if (verb == "tables")
        {
            foreach (var step in LoadTables(c)) yield return step;
            yield break;
        }
        if (GameEntry.DataTable?.DataTableManager.Sys_UIForm.GetList().Count is null or 0)
            throw c.Fail("the form table is not loaded (run 'ui tables' first)");
        switch (verb)
        {
            case "open":
                GameEntry.UI.OpenUIForm(FormId(c, c.Arg(1)));
                break;
            case "close":
                GameEntry.UI.CloseUIForm(FormId(c, c.Arg(1)));
                break;
            case "close-all":
                GameEntry.UI.CloseAllForm();
                break;
            case "tip":
                GameEntry.UI.OpenTipForm(c.Text(2), (float)c.Number(1));
                break;
            case "dialog":
                var type = c.Arg(1).ToLowerInvariant() switch
                {
                    "normal" => DialogFormType.Normal,
                    "confirm" => DialogFormType.Confirm,
                    _ => throw c.Fail($"unknown dialog type '{c.Arg(1)}' (normal, confirm)"),
                };
                var title = c.Arg(2);
                GameEntry.UI.OpenDialogForm(type, c.Text(3), title == "-" ? null : title);
                break;
            default:
                throw c.Fail($"unknown ui command '{c.Arg(0)}' (tables, open, close, close-all, tip, dialog)");
        }
    }

    private static IEnumerable<object?> LoadTables(ScenarioContext c)
    {
        var tables = GameEntry.DataTable?.DataTableManager ?? throw c.Fail("there is no data-table component");
        // Rows are appended on load, so a second load would double them.
        if (tables.TotalTableCount == 0) tables.LoadDataTable();
        var end = c.Engine.Time.UnscaledTime + 10;
        while (tables.Sys_UIForm.GetList().Count == 0 || tables.Sys_Code.GetList().Count == 0)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail("the data tables did not load within 10 s");
            yield return null;
        }
    }

    private static int FormId(ScenarioContext c, string name)
    {
        if (_formIds.TryGetValue(name, out var id)) return id;
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out id)) return id;
        throw c.Fail($"unknown form '{name}'");
    }
}
