/*
 * Tests the metronome practice screen together with a simulated pad. Clicks on the form become
 * messages recorded in rig.Link.Written, and the pad's answers, or messages injected with
 * rig.Notify, come back and change what the form shows. The settings sent on opening come from the
 * shared GameEntry.Data.Cache, so a test that wants its own values sets them before it opens the
 * form. Written keeps growing until it is cleared, so tests clear it just before the action whose
 * messages they compare.
 */
namespace OrvFramework.Tests.Practice;

public sealed class MetronomeFormTests
{
    /// <summary>
    /// The message that puts the pad in metronome mode; the exit message differs only in its middle
    /// byte, 6 instead of 5.
    /// </summary>
    private static readonly byte[] _enter = [208, 5, 0];

    [Fact]
    public void Opening_sends_enter_then_the_cached_settings_and_the_acknowledgement_shows_them_ready_to_start()
    {
        using var rig = new MetronomeRig();
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = (Meter.ThreeFour, Note.Quaver, 100);
        var form = rig.Open();

        // The settings message holds meter 3, note 2 and tempo 100 after its code 207. Enter has
        // to come before it.
        Assert.Equal([_enter, [207, 3, 2, 100, 0]], rig.Link.Written);
        Assert.Equal((3, 2, 100), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
        Assert.Equal("3/4", rig.Text("TxtBeats"));
        Assert.Equal("100", rig.Text("TxtBpm"));
        // The sprite array is indexed by the note's number, so note 2 shows Rhythm[2].
        Assert.Same(form.Rhythm[2], form.ImgRhythm!.Sprite);
        Assert.Equal(["0", "0", "0", "0", "0%"], rig.Counters());
        Assert.True(rig.Shown(form.GoStart));
        Assert.False(rig.Shown(form.GoReady));
        rig.AssertNoErrors();
    }

    [Fact]
    public void Start_then_on_time_strokes_count_only_right_and_pause_stops_and_offers_the_pause_form()
    {
        using var rig = new MetronomeRig();
        GameEntry.Data.Cache.Bpm = 120;
        var form = rig.Open();
        rig.Link.Written.Clear();

        rig.App.Driver.Click("BtnStart");
        rig.App.StepSeconds(0.05);
        // Start is control 3; pause, further down, is control 4.
        Assert.Equal([3], rig.Controls());
        Assert.True(rig.Pad.Metronome.Running);
        Assert.False(rig.Shown(form.GoStart));
        Assert.True(rig.Shown(form.GoReady));

        // From just before now: the first beat falls at the start, which the write completion follows.
        var now = rig.App.Engine.Time.UnscaledTime;
        var onsets = rig.Pad.Metronome.OnsetsBetween(now - 0.1, now + 3);
        foreach (var onset in onsets) rig.Pad.StrikeAt(onset);
        // Runs past the last onset, at most 3 seconds ahead, so every stroke has been reported
        // before the counters are read.
        rig.App.StepSeconds(3.5);
        // The ready prompt goes away once strokes are reported, not when start is pressed.
        Assert.False(rig.Shown(form.GoReady));
        Assert.Equal(onsets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text("TxtRight"));
        Assert.Equal(["0", "0", "0", "100.00%"], [rig.Text("TxtLate"), rig.Text("TxtEarly"), rig.Text("TxtMiss"), rig.Text("TxtAccuracy")]);

        rig.App.Driver.Click("BtnPause");
        rig.App.StepSeconds(0.05);
        // Written was not cleared after the start, so both controls are listed in order.
        Assert.Equal([3, 4], rig.Controls());
        Assert.False(rig.Pad.Metronome.Running);
        Assert.True(rig.Shown(form.GoStart));
        rig.Ui.WaitOpen<UIMetronomePauseForm>(UIFormId.UIMetronomePause);
    }

    [Fact]
    public void A_report_shows_the_devices_counters_and_a_stroke_lights_its_beat()
    {
        using var rig = new MetronomeRig();
        GameEntry.Data.Cache.Meter = Meter.FourQuarter;
        var form = rig.Open();
        var lights = form.Beats.Select(b => b!.Shine!.Target!).ToArray();

        // After the code come a stroke flag, the beat, and then late, right, early and miss as two
        // bytes each, low byte first: 3, 5, 1 and 0. Accuracy is 5 of 9, or 55.56%.
        rig.Notify(0xD2, 1, 2, 3, 0, 5, 0, 1, 0, 0, 0);
        Assert.Equal(["3", "5", "1", "0", "55.56%"], rig.Counters());
        // Beats count from 1 in the message, so beat 2 lights index 1.
        Assert.Equal([false, true, false, false], lights.Select(l => l.ActiveSelf));
        Assert.True(form.Shine!.Playing);
        rig.App.StepSeconds(1);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
        Assert.False(form.Shine.Playing);

        // No stroke, or a beat outside the bar: the counters move, nothing lights.
        rig.Notify(0xD2, 0, 3, 0, 0, 1, 0, 0, 0, 0, 0);
        Assert.Equal(["0", "1", "0", "0", "100.00%"], rig.Counters());
        // Beat 5 does not exist in a 4/4 bar, so it must not index past the lights, yet its
        // counters still apply: 2 right of 3 is 66.67%.
        rig.Notify(0xD2, 1, 5, 0, 0, 2, 0, 0, 0, 1, 0);
        Assert.Equal("66.67%", rig.Text("TxtAccuracy"));
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
        rig.AssertNoErrors();
    }

    /// <summary>
    /// Right is divided by the sum of all four counts. A sum of zero gives a plain "0%", as with no
    /// strokes or with -1 and 1 cancelling out, while no right strokes out of some gives "0.00%".
    /// </summary>
    [Theory]
    [InlineData(3, 5, 1, 0, "55.56%")]
    [InlineData(0, 1, 0, 0, "100.00%")]
    [InlineData(0, 0, 0, 0, "0%")]
    [InlineData(1, 0, 0, 0, "0.00%")]
    [InlineData(0, 2, 0, 1, "66.67%")]
    [InlineData(-1, 1, 0, 0, "0%")]
    public void Accuracy_is_right_out_of_all_with_two_decimals(int late, int right, int early, int miss, string shown) =>
        Assert.Equal(shown, UIMetronomeForm.AccuracyText(late, right, early, miss));

    /// <summary>
    /// The xs are the positions of beats two to four; beat one keeps its place. A zero for a hidden
    /// beat is only filler and is not compared.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false, false }, new float[] { 0, 0, 0 })]
    [InlineData(2, new[] { true, true, false, false }, new float[] { 440, 0, 0 })]
    [InlineData(3, new[] { true, true, true, false }, new float[] { 0, 440, 0 })]
    [InlineData(4, new[] { true, true, true, true }, new float[] { -140, 140, 444 })]
    public void The_meter_lays_out_one_indicator_per_beat(int meter, bool[] shown, float[] xs)
    {
        using var rig = new MetronomeRig(connect: false);
        var form = rig.Ui.Open<UIMetronomeForm>(UIFormId.UIMetronome);
        var first = Rect(form.Beats[0]!).AnchoredPosition;
        form.SetMeter((Meter)meter);
        Assert.Equal(shown, form.Beats.Select(b => b!.SceneObject.ActiveSelf));
        Assert.Equal(first, Rect(form.Beats[0]!).AnchoredPosition);
        for (var i = 1; i < 4; i++)
        {
            if (!shown[i]) continue;
            Assert.Equal(new System.Numerics.Vector2(xs[i - 1], -35), Rect(form.Beats[i]!).AnchoredPosition);
        }
        // A meter outside the four known ones must leave the current layout as it is.
        form.SetMeter((Meter)9);
        Assert.Equal(shown, form.Beats.Select(b => b!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Settings_from_the_device_update_the_screen_and_the_cache()
    {
        using var rig = new MetronomeRig();
        var form = rig.Open();
        // The device sends its settings in the same layout as the app does: meter 4, note 5, tempo
        // 90.
        rig.Notify(207, 4, 5, 90, 0);
        Assert.Equal("4/4", rig.Text("TxtBeats"));
        Assert.Equal("90", rig.Text("TxtBpm"));
        Assert.All(form.Beats, b => Assert.True(b!.SceneObject.ActiveSelf));
        Assert.Same(form.Rhythm[5], form.ImgRhythm!.Sprite);
        // The cache has to follow the device too, since it supplies the settings sent at the next
        // opening.
        var cache = GameEntry.Data.Cache;
        Assert.Equal((Meter.FourQuarter, (Note)5, 90), (cache.Meter, cache.Note, cache.Bpm));
    }

    [Fact]
    public void The_pads_own_start_stop_key_switches_the_start_control_and_the_prompt()
    {
        using var rig = new MetronomeRig();
        var form = rig.Open();
        rig.Pad.PressStartStop();
        rig.App.StepSeconds(0.05);
        Assert.False(rig.Shown(form.GoStart));
        Assert.True(rig.Shown(form.GoReady));
        // A further 208 message with value 1 while running must not take the prompt down, so the
        // form may not simply toggle.
        rig.Notify(208, 1, 0);
        Assert.True(rig.Shown(form.GoReady));
        rig.Pad.PressStartStop();
        rig.App.StepSeconds(0.05);
        Assert.True(rig.Shown(form.GoStart));
        Assert.False(rig.Shown(form.GoReady));
    }

    [Fact]
    public void The_editor_stops_and_opens_the_settings_in_free_practice_and_only_tips_in_homework()
    {
        using var rig = new MetronomeRig();
        // IntParam1 = 1 opens the screen as homework, where the settings are locked and the editor
        // button sends no control.
        rig.Open(new BaseParams { IntParam1 = 1 });
        rig.Link.Written.Clear();
        rig.App.Driver.Click("BtnEditor");
        rig.App.StepSeconds(0.1);
        Assert.Empty(rig.Controls());
        Assert.Equal(UIMetronomeForm.HomeworkLockedTip, rig.Ui.WaitOpen<UITipForm>(UIFormId.UITip).txtContent!.Content);
        Assert.True(rig.Form.IsHomework);
        Assert.Equal(UIMetronomeForm.HomeworkTitle, rig.Form.TxtTitle!.Content);

        GameEntry.UI.CloseUIForm(UIFormId.UIMetronome);
        rig.Ui.WaitClosed(UIFormId.UIMetronome);
        // Reopened without parameters, the form must drop the homework state left from the
        // previous opening.
        rig.Open();
        Assert.False(rig.Form.IsHomework);
        Assert.Equal(UIMetronomeForm.PracticeTitle, rig.Form.TxtTitle!.Content);
        rig.App.Driver.Click("BtnStart");
        rig.App.StepSeconds(0.05);
        // Removes the start control, so the 4 found below can only come from the editor button.
        rig.Link.Written.Clear();
        rig.App.Driver.Click("BtnEditor");
        rig.App.StepSeconds(0.05);
        Assert.Equal([4], rig.Controls());
        Assert.False(rig.Pad.Metronome.Running);
        Assert.False(rig.Shown(rig.Form.GoReady));
        Assert.NotNull(rig.Ui.WaitOpen<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting));
    }

    [Fact]
    public void Closing_at_once_sends_the_exit_and_no_settings_after_it()
    {
        using var rig = new MetronomeRig();
        var form = rig.Ui.Open<UIMetronomeForm>(UIFormId.UIMetronome);
        // Closes before another frame is stepped, while the settings that follow the enter message
        // are still due.
        GameEntry.UI.CloseUIForm(form);
        // Long enough for the settings to have gone out if the close had not cancelled them.
        rig.App.StepSeconds(0.3);
        Assert.Equal([_enter, [208, 6, 0]], rig.Link.Written);
        Assert.False(rig.Pad.MetronomeMode);

        // Closed, the screen no longer follows the device.
        rig.Notify(0xD2, 1, 1, 0, 9, 0, 0, 0, 0);
        Assert.Equal("0", form.TxtRight!.Content);
    }

    [Fact]
    public void The_pause_form_goes_on_practising_or_leaves_the_screen()
    {
        using var rig = new MetronomeRig();
        var form = rig.Open();
        rig.App.Driver.Click("BtnStart");
        rig.App.StepSeconds(0.05);
        rig.App.Driver.Click("BtnPause");
        rig.Ui.WaitOpen<UIMetronomePauseForm>(UIFormId.UIMetronomePause);
        rig.App.StepSeconds(0.3);
        rig.Link.Written.Clear();

        rig.App.Driver.Click("BtnBack");
        rig.App.StepSeconds(0.05);
        // Going on sends the same start control as BtnStart, so the pad runs again without being
        // re-entered.
        Assert.Equal([3], rig.Controls());
        Assert.True(rig.Pad.Metronome.Running);
        Assert.False(rig.Shown(form.GoStart));
        Assert.True(rig.Shown(form.GoReady));
        rig.Ui.WaitClosed(UIFormId.UIMetronomePause);

        rig.App.Driver.Click("BtnPause");
        rig.Ui.WaitOpen<UIMetronomePauseForm>(UIFormId.UIMetronomePause);
        rig.App.StepSeconds(0.3);
        rig.Link.Written.Clear();
        rig.App.Driver.Click("BtnMain");
        rig.Ui.WaitClosed(UIFormId.UIMetronomePause);
        rig.Ui.WaitClosed(UIFormId.UIMetronome);
        // Leaving through the pause form sends the exit control twice, whereas closing the form
        // directly sends it once.
        Assert.Equal([6, 6], rig.Controls());
        Assert.False(rig.Pad.MetronomeMode);
    }

    [Fact]
    public void A_beat_shows_one_tip_at_a_time_for_its_duration_and_a_stroke_clears_the_tips()
    {
        using var rig = new MetronomeRig(connect: false);
        var beat = rig.Ui.Open<UIMetronomeForm>(UIFormId.UIMetronome).Beats[0]!;
        bool[] Tips() => beat.GoTips.Select(t => t.ActiveSelf).ToArray();

        // Tips are numbered from 1, so Tip(2) shows index 1.
        beat.Tip(2);
        Assert.Equal([false, true, false, false], Tips());
        rig.App.StepSeconds(beat.Duration * 0.6);
        beat.Tip(4);
        Assert.Equal([false, false, false, true], Tips());
        // The first tip's hide is cancelled: the second lasts its own full duration.
        rig.App.StepSeconds(beat.Duration * 0.6);
        // By now 1.2 durations have passed since the first tip but only 0.6 since the second. If
        // the first hide were still pending, it would have cleared this tip.
        Assert.Equal([false, false, false, true], Tips());
        rig.App.StepSeconds(beat.Duration * 0.6);
        Assert.Equal([false, false, false, false], Tips());

        beat.Tip(1);
        beat.Show();
        Assert.Equal([false, false, false, false], Tips());
        Assert.True(beat.Shine!.Target!.ActiveSelf);
        // A number past the four tips shows none and does not throw.
        beat.Tip(9);
        Assert.Equal([false, false, false, false], Tips());

        // A new flash starts its full duration again.
        var shine = beat.Shine;
        rig.App.StepSeconds(shine.Duration * 0.6);
        shine.Play();
        // Brings the time to 1.2 durations after the first flash and 0.6 after the replay, so the
        // light is on only if Play restarted the timing.
        rig.App.StepSeconds(shine.Duration * 0.6);
        Assert.True(shine.Target.ActiveSelf);
        rig.App.StepSeconds(shine.Duration * 0.6);
        Assert.False(shine.Target.ActiveSelf);
    }

    /// <summary>
    /// IsType demands exactly this type and returns the value cast, so a beat with a plain
    /// transform fails here.
    /// </summary>
    private static Stage.UI.RectTransform Rect(Beats beat) => Assert.IsType<Stage.UI.RectTransform>(beat.Transform);
}
