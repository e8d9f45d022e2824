using Stage.Audio;
using Stage.Hosts;

namespace Bumo.Pad.Bench;

/// <summary>
/// The pad's metronome clicks against the ideal grid t0 + k * 60 / bpm. The pad runs alone on a
/// headless host whose frames vary in length (seeded, 13 to 20 ms) as a window's would, and the
/// null audio device records the mix. Three figures: the click times the pad schedules; the clicks
/// as heard, found in the recorded mix; and the engine time at which each Clicked event is raised,
/// which can only be as fine as the frames.
/// </summary>
internal static class JitterBench
{
    // A click starts after at least this much silence; its first sample above Threshold is its onset.
    private const int QuietFrames = AudioMixer.SampleRate / 10;
    private const float Threshold = 1e-6f;

    /// <summary>Heard times are signed, on the same grid as the scheduled ones (the null device's frame 0 is engine time 0).</summary>
    public static (Stats Scheduled, double FirstHeard, Stats Heard, Stats Raised) Run(int bpm, double minutes)
    {
        using var host = new HeadlessHost();
        var device = (NullAudioDevice)host.Engine.Audio.Device;
        var pad = new VirtualPad(host.Engine);
        var clicks = new List<(double Scheduled, double Raised)>();
        pad.Clicked += (_, _, time) => clicks.Add((time, host.Engine.Time.UnscaledTime));
        pad.SetTempo(bpm);
        var onsets = new List<long>();
        long frames = 0, quiet = QuietFrames;
        device.Record = true;
        var random = new Random(7);
        host.Step(0.1);
        pad.PressStartStop();
        var end = host.Engine.Time.UnscaledTime + minutes * 60;
        while (host.Engine.Time.UnscaledTime < end)
        {
            host.Step(0.013 + random.NextDouble() * 0.007);
            // Read what this frame mixed (left channel), then start a fresh recording to bound memory.
            var mix = device.Recorded;
            for (var i = 0; i < mix.Length; i += AudioMixer.ChannelCount, frames++)
            {
                if (Math.Abs(mix[i]) <= Threshold) { quiet++; continue; }
                if (quiet >= QuietFrames) onsets.Add(frames);
                quiet = 0;
            }
            device.Record = true;
        }

        var beat = 60.0 / bpm;
        var t0 = clicks[0].Scheduled;
        var scheduled = clicks.Select((c, k) => Math.Abs(c.Scheduled - (t0 + k * beat))).ToList();
        var raised = clicks.Select((c, k) => c.Raised - (t0 + k * beat)).ToList();
        var heard = onsets.Select((f, k) => f / (double)AudioMixer.SampleRate - (t0 + k * beat)).ToList();
        return (Stats.Of(scheduled), heard[0], Stats.Of(heard.Skip(1).ToList()), Stats.Of(raised));
    }
}
