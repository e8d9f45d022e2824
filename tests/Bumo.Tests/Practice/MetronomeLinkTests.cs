/*
 * Covers the practice screen when the pad is missing at first and when it disappears during
 * practice. Both tests end in the same state: on connecting, the screen sends the enter message
 * and then the cached settings, and the pad waits for BtnStart. Loss and return are driven by
 * switching the simulated pad's power, and StepUntil limits how much app time the screen may take
 * to react. The messages in rig.Link.Written show what was sent again.
 */
using Stage.Testing;

namespace OrvFramework.Tests.Practice;

/// <summary>The practice screen without a pad, and with a pad that drops and comes back.</summary>
public sealed class MetronomeLinkTests
{
    private static readonly byte[] _enter = [208, 5, 0];

    [Fact]
    public void Without_a_pad_start_says_so_and_pairing_from_the_screen_makes_it_ready()
    {
        using var rig = new MetronomeRig(connect: false);
        var form = rig.Open();
        Assert.True(rig.Shown(form.GoNoPad));
        Assert.Equal(UIMetronomeForm.NoPadText, form.TxtNoPad!.Content);

        rig.App.Driver.Click("BtnStart");
        Assert.Equal(UIMetronomeForm.NoPadTip, rig.Ui.WaitOpen<UITipForm>(UIFormId.UITip).txtContent!.Content);
        rig.App.StepSeconds(0.3);
        // Nothing may be written, or even queued for later, by a start without a pad.
        Assert.Empty(rig.Link.Written);
        Assert.True(rig.Shown(form.GoStart));

        // One tap to the pairing screen, one on the pad, back: the screen enters metronome mode.
        rig.App.Driver.Click("BtnPair");
        var pairing = rig.Ui.WaitOpen<UIBluetoothForm>(UIFormId.UIBluetooth);
        // Queries the view again on each call, because entries appear only as devices are found.
        UIEquipItem[] Items() => pairing.transView!.SceneObject.GetComponentsInChildren<UIEquipItem>();
        Assert.True(rig.App.Driver.StepUntil(() => Items().Length > 0, 5), rig.App.LogText);
        rig.App.Step();
        Assert.True(Interaction.Click(Items()[0].Btn!.SceneObject, out var problem), problem);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Link.Link.IsConnected, 5), rig.App.LogText);
        GameEntry.UI.CloseUIForm(pairing);
        rig.App.StepSeconds(0.3);
        // This test leaves the cache alone, so the settings are the defaults: meter 1, note 1,
        // tempo 60.
        Assert.Equal([_enter, [207, 1, 1, 60, 0]], rig.Link.Written);
        Assert.True(rig.Pad.MetronomeMode);
        Assert.False(rig.Shown(form.GoNoPad));

        rig.App.Driver.Click("BtnStart");
        rig.App.StepSeconds(0.05);
        Assert.True(rig.Pad.Metronome.Running);
        Assert.True(rig.Shown(form.GoReady));
    }

    [Fact]
    public void A_pad_lost_mid_practice_shows_it_gone_within_a_second_and_back_it_is_stopped_with_the_sessions_settings()
    {
        using var rig = new MetronomeRig();
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = (Meter.ThreeFour, Note.Quaver, 100);
        var form = rig.Open();
        rig.App.Driver.Click("BtnStart");
        rig.App.StepSeconds(0.05);
        // A stroke on beat 1 with 2 late, 7 right, 1 early and 0 missed; it hides the prompt and
        // gives the counters values worth keeping.
        rig.Notify(0xD2, 1, 1, 2, 0, 7, 0, 1, 0, 0, 0);
        Assert.False(rig.Shown(form.GoReady));
        var counters = rig.Counters();

        rig.Pad.SetPower(false);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Shown(form.GoNoPad), 1.0));
        Assert.Equal(UIMetronomeForm.PadLostText, form.TxtNoPad!.Content);
        Assert.True(rig.Shown(form.GoStart));
        Assert.False(rig.Shown(form.GoReady));
        // Losing the pad must not reset the session's results.
        Assert.Equal(counters, rig.Counters());

        // Start while the pad is away only says why.
        rig.App.Driver.Click("BtnStart");
        Assert.Equal(UIMetronomeForm.NoPadTip, rig.Ui.WaitOpen<UITipForm>(UIFormId.UITip).txtContent!.Content);

        rig.App.StepSeconds(1);
        // Cleared while the pad is still off, so the list holds only what its return triggers.
        rig.Link.Written.Clear();
        rig.Pad.SetPower(true);
        Assert.True(rig.App.Driver.StepUntil(() => !rig.Shown(form.GoNoPad), 3.0), rig.App.LogText);
        rig.App.StepSeconds(0.3);
        // The enter message and settings are sent again, but no start control, which is why the
        // pad comes back stopped.
        Assert.Equal([_enter, [207, 3, 2, 100, 0]], rig.Link.Written);
        Assert.True(rig.Pad.MetronomeMode);
        Assert.False(rig.Pad.Metronome.Running);
        Assert.Equal((3, 2, 100), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
        Assert.True(rig.Shown(form.GoStart));
        Assert.False(rig.Shown(form.GoReady));
        // Entering the mode again must not zero the counters on screen either.
        Assert.Equal(counters, rig.Counters());

        rig.App.Driver.Click("BtnStart");
        rig.App.StepSeconds(0.05);
        Assert.True(rig.Pad.Metronome.Running);
        Assert.True(rig.Shown(form.GoReady));
    }
}
