/*
 * Checks that the course form keeps its tempo, beat and rhythm choices to itself until BtnStart
 * stores them in the shared cache and opens a confirm dialog. Cancelling that dialog must leave
 * nothing written to the pad and no metronome form open.
 */
namespace OrvFramework.Tests.Practice;

public sealed class CourseFormTests
{
    [Fact]
    public void Choices_reach_nothing_until_start_stores_them_and_asks_to_confirm()
    {
        using var rig = new PracticeRig();
        rig.Connect();
        var form = rig.Ui.Open<UICourseForm>(UIFormId.UICourse);
        form.SlBpm!.Value = 15;
        rig.Click("BtnBeatsFour");
        rig.Click("BtnRhythmsEight");
        // The slider's value 15 shows as 150, so the tempo is ten times the slider value here.
        Assert.Equal("150", form.TxtBpm!.Content);
        rig.App.StepSeconds(0.3);
        Assert.Empty(rig.Written);
        Assert.Equal(CacheData.DefaultBpm, GameEntry.Data.Cache.Bpm);

        rig.Click("BtnStart");
        var cache = GameEntry.Data.Cache;
        Assert.Equal((Meter.FourQuarter, Note.BehindDotted, 150), (cache.Meter, cache.Note, cache.Bpm));
        var dialog = rig.Ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        rig.Ui.WaitClosed(UIFormId.UICourse);
        Assert.Equal(UICourseForm.ConfirmText, dialog.txtContent!.Content);
        Assert.Equal(UICourseForm.ConfirmTitle, dialog.txtTitle!.Content);
        rig.App.StepSeconds(0.3);
        rig.Click("BtnCancel");
        rig.Ui.WaitClosed(UIFormId.UIDialog);
        // The stored choices stay in the cache, but the pad hears nothing of them without a
        // confirmation.
        Assert.Empty(rig.Written);
        Assert.Null(rig.Ui.OpenForm(UIFormId.UIMetronome));
    }
}
