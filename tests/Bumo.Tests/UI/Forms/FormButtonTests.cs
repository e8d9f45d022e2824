/*
 * Presses buttons on live forms and follows each click to its form handler, its sound and its
 * effect on the form. Handler calls are read from the log lines the test form writes, and sounds
 * from the effect pool through WaitSounds. Checks for silence need earlier sounds to have ended,
 * so time is stepped between two clicks on the same button.
 */
using Stage.UI;

namespace OrvFramework.Tests.UI.Forms;

public sealed class FormButtonTests
{
    [Theory]
    [InlineData("BtnClose")]
    [InlineData("btnclose")]
    [InlineData("BTNCLOSE")]
    public void A_button_named_BtnClose_in_any_letter_case_closes_its_form_with_the_close_sound(string name)
    {
        using var ui = new FormsApp();
        var form = ui.Open<UITestForm>(UIFormId.Test);
        // Renamed after the form has opened, so the close button must be recognised by the name it
        // has when clicked.
        ui.App.Driver.Find("Test/Panel/BtnClose").Name = name;
        ui.App.Driver.Click("Test/Panel/" + name);
        Assert.Single(ui.Lines("UITestForm OnBtnClick " + name));
        Assert.Equal(["close"], ui.WaitSounds());
        Assert.Null(ui.OpenForm(UIFormId.Test));
        // The closed form is kept for reuse and not destroyed.
        Assert.Equal([form], ui.Manager.mCloseUIFormLst);
    }

    [Fact]
    public void Any_other_button_plays_the_click_sound_and_reaches_the_form_handler_unless_it_is_disabled()
    {
        using var ui = new FormsApp();
        var form = ui.Open<UITestForm>(UIFormId.Test);
        Assert.Equal(2, form.btnArr.Length);
        ui.App.Driver.Click("Test/Panel/BtnOk");
        Assert.Single(ui.Lines("UITestForm OnBtnClick BtnOk"));
        Assert.Equal(["click"], ui.WaitSounds());
        Assert.Same(form, ui.OpenForm(UIFormId.Test));

        // Lets the first click sound run out; otherwise the check below would find it still
        // playing and blame the disabled button.
        ui.App.StepSeconds(1);
        ui.App.Driver.Find("Test/Panel/BtnOk").GetComponent<Button>()!.Interactable = false;
        ui.App.Driver.Click("Test/Panel/BtnOk");
        ui.App.Step(5);
        Assert.Single(ui.Lines("UITestForm OnBtnClick BtnOk"));
        Assert.DoesNotContain(GameEntry.Audio.AudioManager.AudioEffect.AudioList, i => i.CurrAudioSource.IsPlaying);
        ui.AssertNoErrors();
    }

    [Fact]
    public void A_click_in_the_frame_a_form_appears_reaches_its_handler()
    {
        using var ui = new FormsApp();
        // Called directly because ui.Open goes through WaitOpen, which runs one more frame after
        // the form appears.
        GameEntry.UI.OpenUIForm(UIFormId.Test, null);
        // No extra frame: the form has just been built and not yet run its first frame.
        Assert.True(ui.App.Driver.StepUntil(() => ui.OpenForm(UIFormId.Test) is not null, 10), ui.App.LogText);
        ui.App.Driver.Click("Test/Panel/BtnOk");
        Assert.Single(ui.Lines("UITestForm OnBtnClick BtnOk"));
    }

    [Fact]
    public void The_network_overlay_takes_every_click_and_turns_its_spinner()
    {
        using var ui = new FormsApp();
        ui.Open<UITestForm>(UIFormId.Test);
        ui.Open<UINetLoadingForm>(UIFormId.UINetLoading);
        // The driver refuses to click an object that something else covers and names the cover, so
        // the exception is the proof that the overlay blocks input.
        var ex = Assert.Throws<Stage.Testing.DriverException>(() => ui.App.Driver.Click("Test/Panel/BtnOk"));
        Assert.Contains("covered by 'ImgMask'", ex.Message);

        var spinner = ui.App.Driver.Find("UINetLoading/Card/Spinner").Transform;
        var before = spinner.LocalEulerAngles.Z;
        ui.App.StepSeconds(0.25);
        // The spinner turns towards lower Z angles, and the added 360 handles the wrap through
        // zero: from 10 to 280 gives (10 - 280 + 360) % 360 = 90. A quarter second should turn it
        // by about 90 degrees.
        var turned = (before - spinner.LocalEulerAngles.Z + 360f) % 360f;
        Assert.InRange(turned, 80f, 100f);

        GameEntry.UI.CloseUIForm(UIFormId.UINetLoading);
        ui.App.Driver.Click("Test/Panel/BtnOk");
        // One line in the whole log also shows that the blocked click never reached the handler.
        Assert.Single(ui.Lines("UITestForm OnBtnClick BtnOk"));
    }

    [Fact]
    public void A_tab_click_reaches_the_form_handler_once_with_one_click_sound_and_the_chosen_tab_takes_none()
    {
        using var ui = new FormsApp();
        var form = ui.Open<UICourseForm>(UIFormId.UICourse);
        ui.App.Driver.Click("UICourse/TCMeter/BtnBeatsTwo");
        Assert.Equal(Meter.TwoFour, form.mMeter);
        Assert.Equal(["click"], ui.WaitSounds());
        Assert.False(ui.App.Driver.Find("UICourse/TCMeter/BtnBeatsTwo").GetComponent<Button>()!.Interactable);

        // Changes the field behind the tabs' back. Had the second click on the chosen tab been
        // handled, it would set TwoFour again, so OneFour surviving proves that it was ignored.
        form.mMeter = Meter.OneFour;
        ui.App.StepSeconds(1);
        ui.App.Driver.Click("UICourse/TCMeter/BtnBeatsTwo");
        ui.App.Step(5);
        Assert.Equal(Meter.OneFour, form.mMeter);
        Assert.DoesNotContain(GameEntry.Audio.AudioManager.AudioEffect.AudioList, i => i.CurrAudioSource.IsPlaying);
    }
}
