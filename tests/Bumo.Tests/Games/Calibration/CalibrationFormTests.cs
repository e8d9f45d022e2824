/*
 * Plays the calibration screen end to end: the rig links a virtual pad, opens the form, starts the
 * click track and strikes at chosen offsets from the counted clicks. The form turns those strokes
 * into a median offset, which it offers and stores only on request. Tests therefore check the
 * measured value, the stored setting and the labels separately. The control frames the pad
 * received show whether class mode was entered and left.
 */
namespace OrvFramework.Tests.Games.Calibration;

public sealed class CalibrationFormTests
{
    /// <summary>
    /// Expected values of the second byte of the control frames, which is what Controls returns.
    /// </summary>
    private const byte ClassStart = 1, ClassStop = 2;

    [Theory]
    [InlineData(0.030)]
    [InlineData(0.012)]
    public void Strokes_on_the_clicks_measure_the_links_latency_and_the_screen_offers_it(double latency)
    {
        using var rig = new CalibrationRig();
        rig.App.Air.Latency = latency;
        var form = rig.Open();
        rig.Start();
        Assert.True(form.Running);
        Assert.Equal(CalibrationRun.LeadInClicks + CalibrationRun.CountedClicks, form.ClickTimes.Count);

        // The strokes fall exactly on the clicks, so the link's latency is the whole offset: 0.030
        // s must be measured as 28 to 32 ms.
        rig.StrikeCounted(_ => 0);

        Assert.False(form.Running);
        var measured = Assert.NotNull(form.MeasuredOffsetMs);
        Assert.InRange(measured, latency * 1000 - 2, latency * 1000 + 2);
        Assert.Equal(CalibrationRun.CountedClicks, form.UsableStrokes);
        var shown = UICalibrationForm.SignedMs(measured);
        Assert.Equal(shown, rig.Text("TxtOffset"));
        Assert.Contains($"延迟 {shown} 毫秒（20 次敲击有效）", rig.Text("TxtResult"));
        Assert.Equal("20 / 20", rig.Text("TxtBeat"));
        // Measured is only offered: nothing is stored until it is saved.
        Assert.Equal(0f, rig.Setting.InputOffsetMs);

        rig.Click("BtnClose");
        rig.Ui.WaitClosed(UIFormId.UICalibration);
        // The closed form's last control frame gets a moment to reach the pad before the frames
        // are read.
        rig.App.StepSeconds(0.1);
        Assert.Equal([ClassStart, ClassStop], rig.Controls());
        Assert.False(rig.Pad.ClassMode);
    }

    [Fact]
    public void Jittered_strokes_give_their_median_and_strays_and_lead_in_strokes_are_left_out()
    {
        using var rig = new CalibrationRig();
        rig.App.Air.Latency = 0.030;
        var form = rig.Open();
        rig.Start();
        var clicks = form.ClickTimes;
        // On a lead-in click, and half a beat after the first counted one: neither answers a counted click.
        rig.Pad.StrikeAt(form.Clock.EngineTimeOf(clicks[1]));
        // Half a beat lies outside the accepted third of a beat on either side of a click, so this
        // stroke matches none. Both strays are set before the counted strokes, whose stepping
        // carries the run past them.
        rig.Pad.StrikeAt(form.Clock.EngineTimeOf(clicks[CalibrationRun.LeadInClicks] + CalibrationRun.BeatLength / 2));

        // With 30 ms of latency the strokes arrive alternately at 50 and 10 ms. Ten of each make
        // the median the mean of the middle two, (10 + 50) / 2 = 30. A count of exactly 20 proves
        // that the two strays were dropped.
        rig.StrikeCounted(i => i % 2 == 0 ? 0.020 : -0.020);

        Assert.Equal(CalibrationRun.CountedClicks, form.UsableStrokes);
        Assert.InRange(Assert.NotNull(form.MeasuredOffsetMs), 28f, 32f);
    }

    [Fact]
    public void The_space_key_is_a_stroke_at_its_frame()
    {
        using var rig = new CalibrationRig();
        var form = rig.Open();
        rig.Start();

        // Only the first ten clicks are answered, each 5 ms late. The key does not travel over the
        // pad's link, so the result is near 5 ms with no latency added.
        rig.SpaceCounted(i => i < 10 ? 0.005 : null);

        Assert.Equal(10, form.UsableStrokes);
        Assert.InRange(Assert.NotNull(form.MeasuredOffsetMs), 3f, 7f);
    }

    [Fact]
    public void Too_few_strokes_say_so_and_keep_the_stored_offset()
    {
        using var rig = new CalibrationRig();
        rig.Setting.InputOffsetMs = 25;
        var form = rig.Open();
        Assert.Equal("+25", rig.Text("TxtOffset"));
        rig.Start();

        // One stroke fewer than the minimum: the run ends without a result, and the label falls
        // back to the stored +25.
        rig.StrikeCounted(i => i < CalibrationRun.MinStrokes - 1 ? 0 : null);

        Assert.Null(form.MeasuredOffsetMs);
        Assert.Contains($"有效敲击只有 {CalibrationRun.MinStrokes - 1} 次", rig.Text("TxtResult"));
        Assert.Equal("+25", rig.Text("TxtOffset"));
        Assert.Equal(25f, rig.Setting.InputOffsetMs);
        Assert.Equal(UICalibrationForm.AgainLabel, rig.Text("TxtStart"));
    }

    [Fact]
    public void Save_reset_minus_and_plus_store_the_offset_and_a_reopened_screen_shows_it()
    {
        using var rig = new CalibrationRig();
        rig.App.Air.Latency = 0.030;
        rig.Setting.InputOffsetMs = -3;
        rig.Open();
        Assert.Equal("-3", rig.Text("TxtOffset"));

        rig.Start();
        rig.StrikeCounted(_ => 0);
        // Saving stores whole milliseconds, so the expectation is rounded the same way.
        var measured = (int)Math.Round(rig.Form.MeasuredOffsetMs!.Value);
        rig.Click("BtnSave");
        Assert.Equal(measured, rig.Setting.InputOffsetMs);
        Assert.Equal(UICalibrationForm.SavedTip, rig.Ui.WaitOpen<UITipForm>(UIFormId.UITip).txtContent!.Content);

        // Two steps up and one down leave one more than the measured value. Each step is stored at
        // once, with no further save.
        rig.Click("BtnPlus");
        rig.Click("BtnPlus");
        rig.Click("BtnMinus");
        Assert.Equal(measured + 1, rig.Setting.InputOffsetMs);
        Assert.Equal(UICalibrationForm.SignedMs(measured + 1), rig.Text("TxtOffset"));

        rig.Click("BtnClose");
        rig.Ui.WaitClosed(UIFormId.UICalibration);
        rig.Open();
        Assert.Equal(UICalibrationForm.SignedMs(measured + 1), rig.Text("TxtOffset"));

        // One tip at a time: the saved one goes first.
        rig.Ui.WaitClosed(UIFormId.UITip);
        rig.Click("BtnReset");
        Assert.Equal("0", rig.Text("TxtOffset"));
        Assert.Equal(0f, rig.Setting.InputOffsetMs);
        // Reset removes the key instead of writing 0. The value alone could not show this, because
        // it reads as 0 either way.
        Assert.False(rig.App.Engine.Platform.Settings.HasKey(SettingData.InputOffsetKey));
        Assert.True(rig.App.Driver.StepUntil(() => rig.Ui.OpenForm(UIFormId.UITip) is UITipForm { txtContent.Content: UICalibrationForm.ResetTip }, 2));
    }

    [Fact]
    public void Escape_in_a_run_abandons_it_and_takes_the_pad_out_of_class_mode()
    {
        using var rig = new CalibrationRig();
        var form = rig.Open();
        rig.Start();
        rig.App.StepSeconds(3);
        Assert.True(rig.Pad.ClassMode);

        rig.App.Driver.PressKey(Stage.Input.Key.Escape);
        rig.Ui.WaitClosed(UIFormId.UICalibration);
        rig.App.StepSeconds(0.1);

        // An abandoned run yields no measurement, yet the pad must still get its stop after the
        // start, or it would stay in class mode.
        Assert.False(form.Running);
        Assert.Null(form.MeasuredOffsetMs);
        Assert.Equal([ClassStart, ClassStop], rig.Controls());
        Assert.False(rig.Pad.ClassMode);
    }
}
