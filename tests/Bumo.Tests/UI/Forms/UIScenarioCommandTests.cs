/*
 * Runs a text script through the scenario runner to check the UI commands from end to end. The
 * commands are registered first, the runner then works through the script while the app is
 * stepped, and the log and closed forms are inspected afterwards.
 */
using Stage.Scripting;

namespace OrvFramework.Tests.UI.Forms;

public sealed class UIScenarioCommandTests
{
    [Fact]
    public void A_script_loads_the_tables_and_works_tips_dialogs_and_forms_by_name()
    {
        using var app = new AppHarness();
        var registry = ScenarioCommandRegistry.CreateDefault();
        UIScenarioCommands.Register(registry);
        // A raw string keeps \n as two characters, so the dialog must make the line break itself.
        const string Script = """
            ui tables
            ui open Test
            wait-until Test/Panel/BtnOk
            ui dialog confirm 提示 确定要退出吗？\n记录不会保存。
            wait 0.4
            expect-text UIDialog/Panel/TxtTitle 提示
            click BtnCancel
            ui tip 0.5 已连接
            wait 0.1
            expect-text UITip/ImgBg/TxtContent 已连接
            ui close-all
            expect-inactive UITip
            ui open 404
            """;
        var runner = new ScenarioRunner(app.Host, ScenarioScript.Parse(Script, "ui.txt"), registry).Start();
        Assert.True(app.Driver.StepUntil(() => runner.IsFinished, 10), app.LogText);

        // Opening the unknown id 404 is only logged and does not fail the script.
        Assert.Null(runner.Failure);
        Assert.True(app.LogText.Contains("404 对应的UI窗体不存在"), app.LogText);
        var dialog = GameEntry.UI.UIManager.mCloseUIFormLst.OfType<UIDialogForm>().Single();
        Assert.Equal("确定要退出吗？\n记录不会保存。", dialog.txtContent!.Content);
    }
}
