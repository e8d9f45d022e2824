/*
 * Exercises the life of a form in the manager: opening by table id, stacking within a group,
 * closing, reuse, and destruction by CloseAllForm. A form moves between mOpenUIFormLst and
 * mCloseUIFormLst, while mUILayerDict holds the current sorting order of each group, and the tests
 * check that these agree with the scene. Forms with a hide animation stay in the open list until
 * it ends, so those tests wait with WaitClosed. The last test covers how the root canvas scales to
 * the screen.
 */
using Stage.UI;

namespace OrvFramework.Tests.UI.Forms;

public sealed class FormManagerTests
{
    [Fact]
    public void A_form_opens_by_id_stretched_over_its_group_with_the_flags_of_its_table_row()
    {
        using var ui = new FormsApp();
        var bag = new BaseParams { StringParam1 = "hi", FloatParam1 = 5 };
        var tip = ui.Open<UITipForm>(UIFormId.UITip, bag);
        var test = ui.Open<UITestForm>(UIFormId.Test);

        Assert.Same(GameEntry.UI.GetUIGroup(3)!.Group, tip.Transform.Parent);
        Assert.Same(GameEntry.UI.GetUIGroup(1)!.Group, test.Transform.Parent);
        Assert.Equal((UIFormId.UITip, (byte)3, true, false), (tip.FormId, tip.GroupId, tip.IsLock, tip.DisableUILayer));
        Assert.Equal((UIFormId.Test, (byte)1, false), (test.FormId, test.GroupId, test.IsLock));
        Assert.Same(bag, tip.UserData);
        var rect = (RectTransform)tip.Transform;
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        // Anchors from zero to one stretch the form only if its offsets are zero too, so the
        // resulting rectangle is compared with the group's as well.
        Assert.Equal(((RectTransform)tip.Transform.Parent!).Rect, rect.Rect);
        Assert.Equal([tip, test], ui.Manager.mOpenUIFormLst);
        ui.AssertNoErrors();
    }

    [Fact]
    public void An_id_without_a_row_or_a_row_without_a_template_logs_and_opens_nothing()
    {
        using var ui = new FormsApp();
        GameEntry.UI.OpenUIForm(99);
        // Edits the loaded row in place: the id is still found, but no template has that name.
        // This reaches the second failure, which logs its own message, and the name has to be put
        // back before the retry below.
        GameEntry.DataTable.DataTableManager.Sys_UIForm.Get(UIFormId.Test)!.Name = "NoSuchForm";
        GameEntry.UI.OpenUIForm(UIFormId.Test);
        ui.App.Step(5);

        Assert.Single(ui.Lines("99 对应的UI窗体不存在"));
        Assert.Single(ui.Lines("NoSuchForm 对应的UI预制不存在"));
        Assert.Empty(ui.Manager.mOpenUIFormLst);
        // A failed load does not block a later try.
        GameEntry.DataTable.DataTableManager.Sys_UIForm.Get(UIFormId.Test)!.Name = "Test";
        ui.Open<UITestForm>(UIFormId.Test);
    }

    [Fact]
    public void Forms_of_one_group_stack_ten_orders_apart_and_groups_stay_apart()
    {
        using var ui = new FormsApp();
        var test = ui.Open<UITestForm>(UIFormId.Test);
        var tip = ui.Open<UITipForm>(UIFormId.UITip, new BaseParams { StringParam1 = "tip", FloatParam1 = 30 });
        GameEntry.UI.OpenDialogForm(DialogFormType.Normal, "dialog");
        var dialog = ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);

        // Each open form adds ten to its group's base. Group 1 starts at 1000, so the test form
        // gets 1010; group 3 starts at 3000, so the tip gets 3010 and the dialog 3020.
        Assert.Equal((1010, 3010, 3020), (test.CurrCavas!.SortingOrder, tip.CurrCavas!.SortingOrder, dialog.CurrCavas!.SortingOrder));
        var layers = ui.App.Engine.Ui.LayerCanvases.ToList();
        Assert.True(layers.IndexOf(test.CurrCavas) < layers.IndexOf(tip.CurrCavas));
        Assert.True(layers.IndexOf(tip.CurrCavas) < layers.IndexOf(dialog.CurrCavas));
        // The dialog's backdrop is what a press in the middle of the screen reaches.
        ui.App.StepSeconds(0.5);
        var hit = ui.App.Engine.EventSystem.Raycast(new System.Numerics.Vector2(360, 1000));
        Assert.Equal("ImgMask", hit?.Name);
        // The name alone would not tell whose backdrop was hit, since the network overlay has an
        // ImgMask too.
        Assert.Same(dialog.SceneObject, hit!.Transform.Parent!.SceneObject);

        GameEntry.UI.CloseUIForm(dialog);
        ui.WaitClosed(UIFormId.UIDialog);
        // Closing takes ten off the group's order, from 3020 to 3010, and the closed dialog's
        // canvas is set to the lowered value. Group 1 is untouched throughout.
        Assert.Equal(3010, dialog.CurrCavas.SortingOrder);
        Assert.Equal(3010, GameEntry.UI.mUILayer.mUILayerDict[3]);
        GameEntry.UI.CloseUIForm(tip);
        ui.WaitClosed(UIFormId.UITip);
        Assert.Equal((ushort)3000, GameEntry.UI.mUILayer.mUILayerDict[3]);
        Assert.Equal((ushort)1010, GameEntry.UI.mUILayer.mUILayerDict[1]);
    }

    [Fact]
    public void A_closed_form_is_reused_and_its_opener_callback_runs_after_OnOpen_where_a_new_one_runs_before_OnInit()
    {
        using var ui = new FormsApp();
        // Marks the log position, so that lines written during start-up stay out of the comparison
        // below.
        var from = ui.LogCount;
        GameEntry.UI.OpenUIForm(UIFormId.Test, "first", _ => GameEntry.Log(LogCategory.NORMAL, "opener first"));
        var form = ui.WaitOpen<UITestForm>(UIFormId.Test);
        GameEntry.UI.CloseUIForm(UIFormId.Test);
        Assert.False(form.SceneObject.ActiveSelf);
        Assert.Equal([form], ui.Manager.mCloseUIFormLst);

        GameEntry.UI.OpenUIForm(UIFormId.Test, "second", f => GameEntry.Log(LogCategory.NORMAL, "opener second " + (f == form)));
        ui.App.Step(2);

        // The same instance id in every expected line shows that both openings used one object,
        // and the single OnInit that it was set up once.
        var id = form.SceneObject.InstanceId;
        string[] expected =
        [
            "opener first", $"UITestForm OnInit #{id}", $"UITestForm OnOpen #{id}", $"UITestForm OnClose #{id}",
            $"UITestForm OnOpen #{id}", "opener second True",
        ];
        // Keeps only the opener and form lines, so unrelated log entries cannot upset the order
        // being compared.
        Assert.Equal(expected, ui.App.Engine.Log.Entries.Skip(from).Select(e => e.Text).Where(t => t.StartsWith("opener", StringComparison.Ordinal) || t.StartsWith("UITestForm", StringComparison.Ordinal)));
        Assert.Equal("second", form.UserData);
        Assert.True(form.SceneObject.ActiveSelf);
        Assert.Empty(ui.Manager.mCloseUIFormLst);
    }

    [Fact]
    public void CloseAllForm_closes_at_once_and_destroys_the_closed_forms_that_are_not_locked()
    {
        using var ui = new FormsApp();
        var test = ui.Open<UITestForm>(UIFormId.Test);
        var tip = ui.Open<UITipForm>(UIFormId.UITip, new BaseParams { StringParam1 = "tip", FloatParam1 = 30 });
        var overlay = ui.Open<UINetLoadingForm>(UIFormId.UINetLoading);
        // No frame runs between this and CloseAllForm, so the tip is still animating out and still
        // in the open list when everything is closed.
        GameEntry.UI.CloseUIForm(tip);

        GameEntry.UI.CloseAllForm();
        Assert.Empty(ui.Manager.mOpenUIFormLst);
        // Sorted by id because the order of closing does not matter here. The test form is missing
        // since its row does not lock it.
        Assert.Equal([overlay, tip], ui.Manager.mCloseUIFormLst.OrderBy(f => f.FormId));
        // The destroyed state is read only after a frame has run.
        ui.App.Step();
        Assert.True(test.IsDestroyed);
        Assert.False(tip.IsDestroyed);
        // Both groups are back at their bases, the same values as before any form was opened.
        Assert.Equal((ushort)1000, GameEntry.UI.mUILayer.mUILayerDict[1]);
        Assert.Equal((ushort)3000, GameEntry.UI.mUILayer.mUILayerDict[3]);

        // The tip's hide animation was cut short; it must not close anything when it would have ended.
        ui.App.StepSeconds(0.5);
        Assert.Same(tip, ui.Open<UITipForm>(UIFormId.UITip, new BaseParams { StringParam1 = "again", FloatParam1 = 30 }));
        Assert.NotSame(test, ui.Open<UITestForm>(UIFormId.Test));
        // A late second close of the tip would have taken another ten off the base, and reopening
        // would then give 3000 instead of 3010.
        Assert.Equal((ushort)3010, GameEntry.UI.mUILayer.mUILayerDict[3]);
    }

    [Fact]
    public void A_form_closed_before_its_show_animation_moved_is_closed_at_once()
    {
        using var ui = new FormsApp();
        GameEntry.UI.OpenDialogForm(DialogFormType.Normal, "x");
        // The first opening builds the form; once closed it is kept, which lets the reopening
        // below take effect within the call, without a frame in between.
        var dialog = ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        GameEntry.UI.CloseUIForm(dialog);
        ui.WaitClosed(UIFormId.UIDialog);

        // Reopened and closed in one frame: the tween has not moved yet, so it could never play back.
        GameEntry.UI.OpenDialogForm(DialogFormType.Normal, "y");
        GameEntry.UI.CloseUIForm(dialog);
        // No step has run since the close, so the form must have left the open list within the
        // call itself.
        Assert.Null(ui.OpenForm(UIFormId.UIDialog));
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal((ushort)3000, GameEntry.UI.mUILayer.mUILayerDict[3]);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1280, 720, 1f)]
    public void The_root_canvas_fits_the_height_unless_the_screen_is_narrower_than_the_reference(int width, int height, float match)
    {
        // The harness starts without launching so that the screen size is in place before scene 0
        // loads and sets up the canvas. FormsApp then takes the harness over and disposes it.
        var app = new AppHarness(launch: false);
        app.Engine.Screen.SetSize(width, height);
        Assert.NotNull(app.Engine.Scenes.LoadScene(0));
        using var ui = new FormsApp(app);
        // The reference ratio is 720 / 1280 = 0.5625. 1080 x 1920 equals it and 1280 x 720 is
        // wider at 1.78, so both match the height (1); 1080 x 2340 is narrower at 0.46 and matches
        // the width (0).
        Assert.Equal(match, GameEntry.UI.UIRootCanvasScaler!.MatchWidthOrHeight);
        Assert.Equal(720f / 1280f, GameEntry.UI.mStandardScreen, 4);
        Assert.Equal((float)width / height, GameEntry.UI.mCurrScreen, 4);
        var root = GameEntry.UI.UIRootCanvas!.RectTransform.Rect;
        // The matched side keeps its reference length and the other follows the screen: 1080 x
        // 2340 gives 720 wide and 1560 high.
        if (match == 1f) Assert.Equal(1280f, root.Height, 2);
        else Assert.Equal(720f, root.Width, 2);
    }
}
