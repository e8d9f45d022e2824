using System.Diagnostics;
using Stage.Audio;

namespace Stage.Tests.Audio;

public class PlaybackClockTests
{
    private const double Frame = 1 / 60.0;
    private const double Delay = 1.0;
    private const double Latency = 0.03;

    [Fact]
    public void The_heard_clock_stands_still_until_a_late_card_plays_then_runs_its_latency_behind_it()
    {
        var engine = new Engine();
        engine.RunFrame(Frame);
        var clock = engine.Audio.Playback;
        Assert.Equal(engine.Time.UnscaledTime, clock.CurrentTime, 9);
        var installed = engine.Time.UnscaledTime;
        var card = new SimulatedSoundCard(engine, engine.Audio, Delay, Latency, 4096, 300, 1700, 512);
        engine.Audio.Device = card;

        for (var i = 0; i < 150; i++)
        {
            engine.RunFrame(Frame);
            var u = engine.Time.UnscaledTime;
            var expected = double.IsNaN(card.PlayingSince) ? installed : Math.Max(installed, installed + (u - card.PlayingSince) - Latency);
            Assert.Equal(expected, clock.CurrentTime, 9);
            // A stroke's moment and a heard time map onto each other while the clock runs.
            if (clock.IsRunning) Assert.Equal(u - 0.005, clock.EngineTimeOf(clock.TimeAt(u - 0.005)), 9);
        }
        Assert.InRange(card.PlayingSince, installed + Delay, installed + Delay + Frame);
        Assert.True(clock.IsRunning);
    }

    [Fact]
    public void A_tracks_clock_is_its_position_as_heard_not_as_mixed()
    {
        var rig = new AudioRig();
        var engine = rig.Engine;
        engine.RunFrame(Frame);
        var card = new SimulatedSoundCard(engine, engine.Audio, Delay, Latency, 4096, 300, 1700, 512);
        engine.Audio.Device = card;
        var source = rig.Source(AudioRig.Ramp(AudioMixer.SampleRate * 5));
        var track = new TrackClock(engine.Time, source);
        source.Play();
        double? playFrameTime = null;
        for (var i = 0; i < 200; i++)
        {
            engine.RunFrame(Frame);
            track.ProcessFrame();
            if (!source.IsPlaying || source.TimeSamples == 0) continue;
            // The first frame of the track is the first block mixed after the play command.
            playFrameTime ??= engine.Audio.Playback.TimeOfFrame(card.FramesTaken - source.TimeSamples);
            Assert.Equal(engine.Audio.Playback.CurrentTime - playFrameTime.Value, track.CurrentTime, 1e-6);
            Assert.True(source.Time - track.CurrentTime >= Latency);
        }
        Assert.True(track.CurrentTime > 1);
    }

    [Fact]
    public void A_pull_timeline_finds_the_played_position_through_late_wake_ups_early_asks_and_split_pulls_and_stops_in_a_stall()
    {
        var tick = Stopwatch.Frequency;
        long Stamp(double seconds) => (long)(seconds * tick);
        const int period = 441;                      // uneven: a 44.1 kHz card asking through a resampler
        var timeline = new PullTimeline(firstFrame: 1000);
        var random = new Random(3);
        long taken = 1000;
        var worst = 0.0;
        for (var k = 0; k < 2000; k++)
        {
            // The card asks whenever what it holds runs down to the same level, so played plus that level
            // is 1000 + t * rate; a wake-up is up to 3 ms late, and now and then the server asks 3 ms early.
            var ideal = (taken - 1000) / (double)AudioMixer.SampleRate;
            var at = k % 150 == 149 ? ideal - 0.003 : ideal + random.NextDouble() * 0.003;
            var size = period + random.Next(-40, 41);
            // One ask served in two calls a few microseconds apart, as a converter reads in chunks.
            timeline.Pulled(size / 2, Stamp(at), Stamp(at + 2e-6));
            timeline.Pulled(size - size / 2, Stamp(at + 4e-6), Stamp(at + 6e-6));
            taken += size;
            var probe = at + 0.004;
            var truth = 1000 + probe * AudioMixer.SampleRate;
            // After a few dozen asks one of them was nearly on time.
            if (k >= 50) worst = Math.Max(worst, Math.Abs(timeline.PlayedAt(Stamp(probe)) - truth));
        }
        Assert.True(worst < 0.0005 * AudioMixer.SampleRate, $"worst {worst} frames");
        // The two calls of an ask are one request.
        Assert.InRange(timeline.TypicalBurst, period - 40, period + 40);
        var end = taken / (double)AudioMixer.SampleRate;
        var stalled = timeline.PlayedAt(Stamp(end + 1));
        Assert.Equal(stalled, timeline.PlayedAt(Stamp(end + 5)));
        Assert.InRange(stalled, taken, taken + period + 40);
    }
}
