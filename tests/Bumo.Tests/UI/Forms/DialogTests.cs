/*
 * Opens the dialog form through GameEntry.UI, presses its buttons with the driver and checks what
 * is visible and which callbacks run. The callbacks append to a list, so comparing the whole list
 * catches a missing, wrong or repeated call alike. The second test reopens the same form instance
 * to show that nothing carries over from the previous dialog.
 */
namespace OrvFramework.Tests.UI.Forms;

public sealed class DialogTests
{
    [Fact]
    public void A_normal_dialog_without_a_title_shows_only_confirm_which_closes_it_then_calls_the_confirm_action()
    {
        using var ui = new FormsApp();
        var calls = new List<string>();
        GameEntry.UI.OpenDialogForm(DialogFormType.Normal, "确定要退出吗？", "", () =>
        {
            calls.Add("confirm");
            // The action runs as the closing starts: the dialog is still animating out.
            Assert.NotNull(ui.OpenForm(UIFormId.UIDialog));
        }, () => calls.Add("cancel"));
        var dialog = ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        // The show animation has to have moved before the click: a dialog closed earlier than that
        // leaves the open list at once, and the NotNull check inside the callback would fail.
        ui.App.StepSeconds(0.3);

        Assert.False(dialog.btnCancel!.SceneObject.ActiveSelf);
        Assert.False(dialog.txtTitle!.SceneObject.ActiveSelf);
        Assert.Equal("确定要退出吗？", ui.App.Driver.Text("UIDialog/Panel/TxtContent"));
        ui.App.Driver.Click("BtnConfitm");
        Assert.Equal(["confirm"], calls);
        Assert.Equal(["click"], ui.WaitSounds());
        ui.WaitClosed(UIFormId.UIDialog);
        // Checked again after the hide animation, so that its end does not call the action a
        // second time.
        Assert.Equal(["confirm"], calls);
        ui.AssertNoErrors();
    }

    [Fact]
    public void A_confirm_dialog_shows_its_title_and_both_buttons_and_cancel_calls_only_the_cancel_action()
    {
        using var ui = new FormsApp();
        var calls = new List<string>();
        // The content holds a backslash followed by an n as two characters; the dialog turns them
        // into a real line break.
        GameEntry.UI.OpenDialogForm(DialogFormType.Confirm, "第一行\\n第二行", "提示", () => calls.Add("confirm"), () => calls.Add("cancel"));
        var dialog = ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        ui.App.StepSeconds(0.3);

        Assert.True(dialog.btnCancel!.SceneObject.ActiveSelf);
        Assert.Equal("提示", ui.App.Driver.Text("UIDialog/Panel/TxtTitle"));
        Assert.Equal("第一行\n第二行", dialog.txtContent!.Content);
        ui.App.Driver.Click("BtnCancel");
        ui.WaitClosed(UIFormId.UIDialog);
        Assert.Equal(["cancel"], calls);

        // Reopened as a plain notice: the old actions are gone with the cancel button.
        GameEntry.UI.OpenDialogFormBySysCode(1006, DialogFormType.Normal, () => calls.Add("notice"));
        ui.App.StepSeconds(0.3);
        Assert.False(dialog.btnCancel.SceneObject.ActiveSelf);
        Assert.False(dialog.txtTitle!.SceneObject.ActiveSelf);
        // The text comes from the system-code table row for 1006, which FormsApp loaded.
        Assert.Equal("服务器繁忙，请稍后再试", dialog.txtContent.Content);
        ui.App.Driver.Click("BtnConfitm");
        Assert.Equal(["cancel", "notice"], calls);
    }
}
