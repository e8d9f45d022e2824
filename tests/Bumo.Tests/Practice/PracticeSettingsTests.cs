/*
 * Checks the metronome settings form in both directions: choices made on it go to the pad at once,
 * and frames from the pad change the form and the shared cache without being written back. Most of
 * the state is in GameEntry.Data.Cache, which a test fills before opening the form, since the form
 * takes its first values from there. Writes are asynchronous, so a test steps the app before it
 * looks at the frames the pad received.
 */
namespace OrvFramework.Tests.Practice;

public sealed class PracticeSettingsTests
{
    /// <summary>
    /// Builds the expected frame: 0xCF, meter, note, tempo and a closing zero, each in one byte.
    /// Meter 3, note 2 and 120 give CF 03 02 78 00.
    /// </summary>
    private static byte[] Setting(int meter, int note, int bpm) => [0xCF, (byte)meter, (byte)note, (byte)bpm, 0];

    [Fact]
    public void Opening_shows_the_pads_settings_without_writing_them_then_each_choice_is_written_live()
    {
        using var rig = new PracticeRig();
        rig.Connect();
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = (Meter.TwoFour, Note.Quaver, 65);
        var form = rig.Ui.Open<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        Assert.Empty(rig.Written);
        // The slider moves in steps of ten and drops the rest, so 65 sits at 6 while the text
        // keeps the exact tempo.
        Assert.Equal(6, form.SlBpm!.Value);
        Assert.Equal("65", form.TxtBpm!.Content);

        form.SlBpm.Value = 12;
        rig.WaitWritten(1);
        // Position 12 stands for 120; the two 2s are the meter and note from the cache, sent along
        // unchanged.
        Assert.Equal(Setting(2, 2, 120), rig.Written[^1]);
        Assert.Equal("120", form.TxtBpm.Content);

        rig.Click("BtnBeatsThree");
        rig.WaitWritten(2);
        Assert.Equal(Setting(3, 2, 120), rig.Written[^1]);
        rig.Click("BtnRhythmsFive");
        rig.WaitWritten(3);
        Assert.Equal(Setting(3, (int)Note.Tercet, 120), rig.Written[^1]);
        // The cache changes while the form is still open, so closing has to restore it as well as
        // the pad.
        Assert.Equal(Meter.ThreeFour, cache.Meter);

        // Close writes back the values the form opened with.
        rig.Click("BtnClose");
        rig.WaitWritten(4);
        Assert.Equal(Setting(2, 2, 65), rig.Written[^1]);
        rig.Ui.WaitClosed(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        Assert.Equal((Meter.TwoFour, Note.Quaver, 65), (cache.Meter, cache.Note, cache.Bpm));
    }

    [Fact]
    public void A_tempo_set_on_the_pad_is_shown_not_written_back_and_later_choices_start_from_it()
    {
        using var rig = new MetronomeRig();
        rig.Open();
        rig.App.Driver.Click("BtnEditor");
        var form = rig.Ui.WaitOpen<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        // Drops the frames sent while the screens opened, so the empty check below covers the
        // pad's own change alone.
        rig.Link.Written.Clear();

        rig.Pad.SetTempo(95);
        rig.App.StepSeconds(0.3);
        Assert.Empty(rig.Link.Written);
        Assert.Equal(95, rig.Pad.Metronome.Bpm);
        Assert.Equal(("95", 9f), (form.TxtBpm!.Content, form.SlBpm!.Value));
        Assert.Equal(95, form.mBpm);

        // A meter chosen now keeps the pad's tempo; the slider moved writes the tempo it shows.
        rig.App.Driver.Click("BtnBeatsTwo");
        rig.App.StepSeconds(0.1);
        // The tempo comes from the stored 95, not from slider position 9, which would have sent
        // 90.
        Assert.Equal(Setting(2, 1, 95), rig.Link.Written[^1]);
        form.SlBpm.Value = 11;
        rig.App.StepSeconds(0.1);
        Assert.Equal(Setting(2, 1, 110), rig.Link.Written[^1]);
        Assert.Equal(("110", 110), (form.TxtBpm.Content, rig.Pad.Metronome.Bpm));
    }

    [Fact]
    public void Every_slider_position_is_a_tempo_of_one_byte()
    {
        using var rig = new PracticeRig();
        var form = rig.Ui.Open<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        // The tempo travels as a single byte, so a product over 255 would be cut off in the frame.
        Assert.InRange(form.SlBpm!.MinValue * PracticeChoiceForm.BpmStep, 1, 255);
        Assert.InRange(form.SlBpm.MaxValue * PracticeChoiceForm.BpmStep, 1, 255);
    }

    [Fact]
    public void A_control_frame_from_the_pad_closes_the_form_without_a_write()
    {
        using var rig = new PracticeRig();
        rig.Connect();
        rig.Ui.Open<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        var before = rig.Written.Count;
        rig.Pad.PressStartStop();
        rig.Ui.WaitClosed(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        Assert.Equal(before, rig.Written.Count);
        // Closed, the form no longer listens.
        Assert.False(GameEntry.Event.BluetoothEvent.Dict.ContainsKey((ushort)BLEMessage.ControlFrame));
    }

    [Fact]
    public void A_settings_report_from_the_pad_is_stored_and_shown()
    {
        using var rig = new PracticeRig();
        rig.Connect();
        var form = rig.Ui.Open<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        rig.Pad.SetTempo(90);
        Assert.True(rig.App.Driver.StepUntil(() => form.TxtBpm!.Content == "90", 5), rig.App.LogText);
        Assert.Equal(90, GameEntry.Data.Cache.Bpm);
        Assert.Equal(9, form.SlBpm!.Value);
    }

    [Theory]
    [InlineData(new byte[] { 0xCF, 3, 0, 100, 0 }, true)]   // note 0: no note tab is selected
    [InlineData(new byte[] { 0xCF, 9, 1, 100, 0 }, false)]  // meter out of range: ignored
    [InlineData(new byte[] { 0xCF, 3 }, false)]             // too short: ignored
    public void Reports_select_the_tabs_or_are_ignored_when_malformed(byte[] frame, bool taken)
    {
        using var rig = new PracticeRig();
        var form = rig.Ui.Open<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        var cache = GameEntry.Data.Cache;
        var before = (cache.Meter, cache.Note, cache.Bpm);
        // Dispatching the event by hand needs no linked pad and lets malformed frames reach the
        // form's listener.
        GameEntry.Event.BluetoothEvent.Dispatch((ushort)BLEMessage.SettingMetronomeFrame, frame);
        if (!taken)
        {
            Assert.Equal(before, (cache.Meter, cache.Note, cache.Bpm));
            return;
        }
        Assert.Equal((Meter.ThreeFour, Note.None, 100), (cache.Meter, cache.Note, cache.Bpm));
        // A selected tab is the one that cannot be pressed, so with note 0 all the note tabs stay
        // pressable.
        Assert.All(form.TCNote!.TabEntities, t => Assert.True(t.Tab!.Interactable));
        // Tabs count from zero, so meter 3 is the tab at index 2.
        Assert.False(form.TCMeter!.TabEntities[2].Tab!.Interactable);
    }
}
