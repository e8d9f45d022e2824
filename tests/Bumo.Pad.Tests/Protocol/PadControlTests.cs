/*
 * Drives a simulated pad through PadRig and checks the frames that pass in both directions:
 * settings and control frames written to it, and the frames it sends for strokes and for its own
 * keys. Write feeds one frame in, Host.StepSeconds moves simulated time on so that outgoing frames
 * arrive, and Received collects them as byte arrays whose first byte is the frame type. Each test
 * builds its own rig, so no pad state carries over between them.
 */
using Bumo.Pad.Protocol;

namespace Bumo.Pad.Tests.Protocol;

public class PadControlTests
{
    [Fact]
    public void Settings_frames_configure_the_pad_and_bad_values_are_ignored()
    {
        using var rig = new PadRig();
        rig.Write(PadProtocol.SettingFrame, 3, 5, 200, 0);
        Assert.Equal((3, 5, 200), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
        // The fields are checked one by one: meter 9 and tempo 0 are refused and leave 3 and 200
        // standing, while note 2 from the same frame is taken.
        rig.Write(PadProtocol.SettingFrame, 9, 2, 0, 0);
        Assert.Equal((3, 2, 200), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
        rig.Write(0xCF, 0x01, 0x01, 0x3C, 0x0D); // the pairing test frame
        // 0xCF is 207, the settings type, and 0x3C is 60. The last byte is 13 here instead of 0,
        // which does not keep the values from being applied.
        Assert.Equal((1, 1, 60), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
    }

    [Fact]
    public void Control_frames_switch_modes_and_the_metronome()
    {
        using var rig = new PadRig();
        rig.Write(PadProtocol.ControlFrame, PadProtocol.MetronomeEnter, 0);
        Assert.True(rig.Pad.MetronomeMode);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.MetronomeStart, 0);
        Assert.True(rig.Pad.Metronome.Running);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.MetronomeStop, 0);
        Assert.False(rig.Pad.Metronome.Running);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.MetronomeExit, 0);
        Assert.False(rig.Pad.MetronomeMode);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.ClassModeStart, 0);
        Assert.True(rig.Pad.ClassMode);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.ClassModeStop, 0);
        Assert.False(rig.Pad.ClassMode);
    }

    [Fact]
    public void Class_mode_strokes_are_beat_frames()
    {
        using var rig = new PadRig();
        rig.Write(PadProtocol.SettingFrame, 4, 1, 60, 0);
        rig.Write(PadProtocol.ControlFrame, PadProtocol.ClassModeStart, 0);
        rig.Received.Clear();
        rig.Pad.Strike(90);
        rig.Host.StepSeconds(1.0);
        rig.Pad.Strike(200);
        rig.Host.StepSeconds(0.1);
        var beats = rig.Received.Where(f => f[0] == PadProtocol.BeatFrame).ToList();
        Assert.Equal(2, beats.Count);
        Assert.Equal([209, 1, 1, 90, 4], beats[0]);   // first stroke: no gap yet
        Assert.Equal([209, 1, 2, 200, 2], beats[1]);  // one beat later: right speed
        Assert.DoesNotContain(rig.Received, f => f[0] == PadProtocol.MetronomeFrame);
    }

    [Fact]
    public void The_pads_own_keys_send_control_and_settings_frames()
    {
        using var rig = new PadRig();
        rig.Pad.PressStartStop();
        rig.Host.StepSeconds(0.05);
        Assert.True(rig.Pad.Metronome.Running);
        // An untouched pad stands at 60, so +5 is reported as 65.
        rig.Pad.ChangeTempo(+5);
        rig.Pad.PressStartStop();
        // A tempo set on the pad itself is capped at 255 and sent, unlike a bad tempo in a
        // received frame, which is dropped.
        rig.Pad.SetTempo(999);
        rig.Host.StepSeconds(0.05);
        // Beat reports from the running metronome come in between, so they are filtered out before
        // the key frames are checked by position.
        var sent = rig.Received.Where(f => f[0] != PadProtocol.MetronomeFrame).ToList();
        Assert.Equal([208, 3, 0], sent[0]);
        Assert.Equal([207, 4, 1, 65, 0], sent[1]);
        Assert.Equal([208, 4, 0], sent[2]);
        Assert.Equal([207, 4, 1, 255, 0], sent[3]);
    }

    [Fact]
    public void A_pad_switched_off_drops_its_links_and_stops_advertising()
    {
        using var rig = new PadRig();
        rig.Start(4, 1, 120);
        var lost = false;
        rig.Central.Connect(rig.Pad.Address, null, null, null, _ => lost = true);
        rig.Pad.SetPower(false);
        rig.Host.StepSeconds(0.1);
        Assert.False(rig.Pad.Metronome.Running);
        Assert.False(rig.Pad.Advertising);
        Assert.Empty(rig.Pad.ConnectedCentrals);
        rig.Pad.SetPower(true);
        Assert.True(rig.Pad.Advertising);
        Assert.True(lost || rig.Pad.ConnectedCentrals.Count == 0);
    }
}
