using Stage.Scripting;

namespace OrvFramework;

/// <summary>The scenario command <c>web PAGE</c>: opens the web page form on PAGE (agreement, privacy or none), as the log-on screen's links do.</summary>
public static class WebScenarioCommands
{
    public static void Register(ScenarioCommandRegistry registry) => registry.Register("web", Run);

    private static IEnumerable<object?> Run(ScenarioContext c)
    {
        if (!Enum.TryParse<WebletApi>(c.Arg(0), ignoreCase: true, out var page) || !Enum.IsDefined(page))
            throw c.Fail($"unknown page '{c.Arg(0)}' (agreement, privacy, none)");
        if (GameEntry.UI is null || GameEntry.DataTable?.DataTableManager.Sys_UIForm.GetList().Count is null or 0)
            throw c.Fail("the form table is not loaded (run 'ui tables' first)");
        GameEntry.UI.OpenUIForm(UIFormId.UIWeb, new BaseParams { IntParam1 = (int)page });
        yield break;
    }
}
