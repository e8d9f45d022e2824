/*
 * Drives the tip form through GameEntry.UI on a headless app and checks its text, size, timing,
 * position and completion calls. The tests build their own FormsApp, request a tip, wait until
 * UITipForm is open and then step the engine clock, so the durations are engine seconds. A later
 * request takes over the tip form already there, so a test can hold one reference and watch its
 * content change. Completions are counted or listed in order, which shows both a missing call and
 * a repeated one.
 */
namespace OrvFramework.Tests.UI.Forms;

public sealed class TipTests
{
    [Fact]
    public void A_tip_shows_its_message_for_its_alive_time_and_calls_its_completion_once_after_it_has_closed()
    {
        using var ui = new FormsApp();
        var done = 0;
        UITipForm? closedAtCompletion = null;
        // The literal holds a backslash followed by n, not a line break. The form has to turn it
        // into one, as the content check below expects.
        GameEntry.UI.OpenTipForm("网络异常\\n请重试", 1f, () =>
        {
            done++;
            // Read inside the callback, so it records whether the form was already on the closed
            // list when the completion ran. SingleOrDefault would also throw on a second closed
            // tip.
            closedAtCompletion = ui.Manager.mCloseUIFormLst.OfType<UITipForm>().SingleOrDefault();
        });
        var tip = ui.WaitOpen<UITipForm>(UIFormId.UITip);
        var shownAt = ui.App.Engine.Time.Time;

        Assert.Equal("网络异常\n请重试", tip.txtContent!.Content);
        // The pill hugs the text: wider than the text, not as wide as the screen.
        Assert.InRange(tip.rectBg!.Size.X, tip.txtContent.PreferredWidth + 40, 600);
        // More than two font sizes of height is only reached if the break really produced a second
        // line.
        Assert.True(tip.rectBg.Size.Y > 2 * tip.txtContent.FontSize, $"pill height {tip.rectBg.Size.Y}");

        // 0.9 s is still inside the alive time of 1 s, so the completion must not have run yet.
        ui.App.StepSeconds(0.9);
        Assert.Equal(0, done);
        Assert.True(ui.App.Driver.StepUntil(() => done > 0, 3));
        // Alive time, a fixed step or two, then the 0.2 s hide animation.
        Assert.InRange(ui.App.Engine.Time.Time - shownAt, 1.2, 1.3);
        Assert.Same(tip, closedAtCompletion);
        // Two more seconds give a second, mistaken completion time to show up.
        ui.App.StepSeconds(2);
        Assert.Equal(1, done);
        ui.AssertNoErrors();
    }

    [Theory]
    [InlineData("好")]
    [InlineData("这是一条比较长的提示文字，用来检查提示框在文字较长时是否会正确地换行显示")]
    public void The_pill_fits_its_text_and_a_long_message_wraps_at_the_widest_line_with_every_line_inside(string message)
    {
        using var ui = new FormsApp();
        GameEntry.UI.OpenTipForm(message, 3f);
        var tip = ui.WaitOpen<UITipForm>(UIFormId.UITip);
        var text = tip.txtContent!;
        // A short text gets exactly its preferred width, and a long one is cut off at MaxTextWidth
        // and has to wrap.
        Assert.Equal(Math.Min(text.PreferredWidth, tip.MaxTextWidth), text.RectTransform.Rect.Width, 2);
        Assert.True(text.RectTransform.Rect.Height >= text.PreferredHeight - 0.01f, $"{text.RectTransform.Rect} holds {text.PreferredHeight}");
        // The one-character message takes one line. The other has 36 characters and must fit in
        // exactly two.
        var lines = message.Length > 10 ? 2 : 1;
        // Comparing laid-out with visible lines catches a line that was made but clipped by the
        // rectangle.
        Assert.Equal((lines, lines), (text.Layout.Lines.Length, text.Layout.VisibleLineCount));
    }

    [Fact]
    public void A_second_tip_replaces_the_first_while_it_loads_shows_or_fades_and_every_completion_runs_once()
    {
        using var ui = new FormsApp();
        var calls = new List<string>();
        GameEntry.UI.OpenTipForm("first", 1f, () => calls.Add("first"));
        GameEntry.UI.OpenTipForm("while loading", 1f, () => calls.Add("loading"));
        // No frame has run between the two requests, so the replaced tip's completion must run
        // inside the second call.
        Assert.Equal(["first"], calls);
        var tip = ui.WaitOpen<UITipForm>(UIFormId.UITip);
        Assert.Equal("while loading", tip.txtContent!.Content);

        // 0.5 s here and 0.8 s below make 1.3 s, past the first alive time of 1 s but short of the
        // replacement's. The form still being open shows that the old timer no longer counts.
        ui.App.StepSeconds(0.5);
        GameEntry.UI.OpenTipForm("while shown", 1f, () => calls.Add("shown"));
        Assert.Equal(["first", "loading"], calls);
        Assert.Equal("while shown", tip.txtContent.Content);
        // The replacement has its own alive time, counted from its request.
        ui.App.StepSeconds(0.8);
        Assert.Same(tip, ui.OpenForm(UIFormId.UITip));

        // A scale below 0.9 is the sign that the hide animation is under way, so the next request
        // arrives in the middle of the fade.
        Assert.True(ui.App.Driver.StepUntil(() => tip.Transform.LocalScale.X < 0.9f, 3));
        GameEntry.UI.OpenTipForm("while fading", 1f, () => calls.Add("fading"));
        Assert.Equal(["first", "loading", "shown"], calls);
        // The fading tip comes back at full size with the new message.
        Assert.True(ui.App.Driver.StepUntil(() => tip.Transform.LocalScale.X > 0.99f, 1));
        Assert.Equal("while fading", tip.txtContent.Content);

        ui.WaitClosed(UIFormId.UITip);
        // Leaves time for a leftover timer of a replaced tip to add a duplicate call.
        ui.App.StepSeconds(2);
        Assert.Equal(["first", "loading", "shown", "fading"], calls);
        // Inactive children are included because a closed tip may stay in the group hidden. One
        // instance must have served the four messages.
        Assert.Single(GameEntry.UI.GetUIGroup(3)!.Group!.SceneObject.GetComponentsInChildren<UITipForm>(includeInactive: true));

        // Once it has gone, the next tip reuses it and ends only when it closes.
        GameEntry.UI.OpenTipForm("next", 1f, () => calls.Add("next"));
        // The old reference shows the new text without waiting for a load, which proves that the
        // closed form was reused.
        Assert.Equal("next", tip.txtContent.Content);
        Assert.Equal(4, calls.Count);
        ui.WaitClosed(UIFormId.UITip);
        Assert.Equal(["first", "loading", "shown", "fading", "next"], calls);
        ui.AssertNoErrors();
    }

    [Fact]
    public void A_tip_closed_early_does_not_close_the_next_tip_before_its_time()
    {
        using var ui = new FormsApp();
        GameEntry.UI.OpenTipForm("first", 1f, null);
        var tip = ui.WaitOpen<UITipForm>(UIFormId.UITip);
        ui.App.StepSeconds(0.6);
        // Closes the tip 0.6 s into its 1 s, with its alive time still unfinished.
        GameEntry.UI.CloseAllForm();

        GameEntry.UI.OpenTipFormBySysCode(2001, 1f, null);
        Assert.Equal("手机号或密码错误", tip.txtContent!.Content);
        // The first tip's timer would have fired 0.4 s from here.
        ui.App.StepSeconds(0.8);
        // 1.4 s have passed since the first tip was seen open but only 0.8 s since the second
        // request, so a timer left from the first would have closed this one.
        Assert.Same(tip, ui.OpenForm(UIFormId.UITip));
        ui.WaitClosed(UIFormId.UITip);
    }

    [Theory]
    [InlineData(UIFormId.UILogOn)]
    [InlineData(UIFormId.UIPhoneLogOn)]
    [InlineData(UIFormId.UIReg)]
    [InlineData(UIFormId.UIForget)]
    [InlineData(UIFormId.UILogOut)]
    public void A_tip_covers_no_control_of_the_form_under_it(int formId)
    {
        using var ui = new FormsApp();
        GameEntry.UI.OpenUIForm(formId, null);
        Assert.True(ui.App.Driver.StepUntil(() => ui.OpenForm(formId) is not null, 10), ui.App.LogText);
        ui.App.StepSeconds(0.5);
        GameEntry.UI.OpenTipForm("请输入正确的手机号码", 3f);
        var tip = ui.WaitOpen<UITipForm>(UIFormId.UITip);
        ui.App.StepSeconds(0.3);
        // Taken after 0.3 s of frames, so the pill is measured where it has come to rest and not
        // on the frame it opened.
        var pill = tip.rectBg!.GetScreenRect();
        foreach (var control in ui.OpenForm(formId)!.SceneObject.GetComponentsInChildren<Stage.UI.Selectable>())
        {
            var c = ((Stage.UI.RectTransform)control.Transform).GetScreenRect();
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a pill ending at x = 300 does not cover a control that starts at 300.
            Assert.False(pill.X < c.XMax && c.X < pill.XMax && pill.Y < c.YMax && c.Y < pill.YMax, $"the tip {pill} covers {control.SceneObject.Name} {c}");
        }
    }

    [Fact]
    public void With_nothing_under_it_a_tip_sits_at_its_first_height()
    {
        using var ui = new FormsApp();
        GameEntry.UI.OpenTipForm("好", 1f);
        var tip = ui.WaitOpen<UITipForm>(UIFormId.UITip);
        // Heights is tried against what lies under the tip. With no form open, the first entry
        // must be the one used.
        Assert.Equal(tip.Heights[0], tip.rectBg!.AnchoredPosition.Y);
    }
}
