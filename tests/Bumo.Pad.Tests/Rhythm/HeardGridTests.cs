using Bumo.Pad.Rhythm;
using Bumo.Pad.Sound;
using Stage.Audio;

namespace Bumo.Pad.Tests.Rhythm;

public class HeardGridTests
{
    private const double Latency = 0.04;

    [Fact]
    public void On_a_card_that_starts_late_and_pulls_unevenly_clicks_and_judged_grid_are_where_they_are_heard()
    {
        using var rig = new PadRig();
        var engine = rig.Host.Engine;
        var card = new SimulatedSoundCard(engine, engine.Audio, startDelay: 1.0, Latency, bufferFrames: 4096, 300, 1700, 512);
        engine.Audio.Device = card;
        card.Record = true;
        rig.Pad.ClickSound = new ClickTrack([1f, 0f], [0.5f, 0f]) { Volume = 1f };
        rig.Pad.SetTempo(200);
        rig.Pad.PressStartStop();

        // Nothing is heard yet, so no window closes: no beat is missed, no report goes out.
        rig.Host.StepSeconds(0.9);
        Assert.Empty(rig.Reports);
        rig.Host.StepSeconds(0.6);
        var clock = rig.Pad.Clock;
        Assert.InRange(clock.EngineTimeOf(rig.Clicks[0].Time), card.PlayingSince + Latency, card.PlayingSince + Latency + 1 / 60.0);

        // A player who strikes each click as it is heard is right every time.
        var verdicts = new List<Verdict>();
        rig.Pad.Struck += (_, v) => verdicts.Add(v);
        var onsets = rig.Pad.Metronome.OnsetsBetween(clock.CurrentTime, clock.CurrentTime + 3);
        foreach (var onset in onsets) rig.Pad.StrikeAt(clock.EngineTimeOf(onset));
        rig.Host.StepSeconds(3.2);
        Assert.Equal(10, onsets.Count);
        Assert.Equal(Enumerable.Repeat(Verdict.Right, onsets.Count), verdicts);

        // Every click starts in the mix on the frame its grid time names.
        var mix = card.Recorded.ToArray();
        var heard = Enumerable.Range(0, mix.Length / 2).Where(i => mix[2 * i] != 0).Select(i => clock.TimeOfFrame(card.RecordedFrom + i)).ToList();
        Assert.True(heard.Count >= 12, $"{heard.Count} clicks");
        for (var k = 0; k < heard.Count; k++) Assert.Equal(rig.Clicks[k].Time, heard[k], 1.0 / AudioMixer.SampleRate);
    }
}
