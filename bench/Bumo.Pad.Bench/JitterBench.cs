using Stage.Hosts;

namespace Bumo.Pad.Bench;

/// <summary>
/// The pad's metronome clicks against the ideal grid t0 + k * 60 / bpm. The pad runs alone on a
/// headless host whose frames vary in length (seeded, 13 to 20 ms) as a window's would. Two figures:
/// the click times the pad schedules (what an audio mixer would play at), and the engine time at
/// which each click is raised, which can only be as fine as the frames.
/// </summary>
internal static class JitterBench
{
    public static (Stats Scheduled, Stats Raised) Run(int bpm, double minutes)
    {
        using var host = new HeadlessHost();
        var pad = new VirtualPad(host.Engine);
        var clicks = new List<(double Scheduled, double Raised)>();
        pad.Clicked += (_, _, time) => clicks.Add((time, host.Engine.Time.UnscaledTime));
        pad.SetTempo(bpm);
        var random = new Random(7);
        host.Step(0.1);
        pad.PressStartStop();
        var end = host.Engine.Time.UnscaledTime + minutes * 60;
        while (host.Engine.Time.UnscaledTime < end) host.Step(0.013 + random.NextDouble() * 0.007);

        var beat = 60.0 / bpm;
        var t0 = clicks[0].Scheduled;
        var scheduled = clicks.Select((c, k) => Math.Abs(c.Scheduled - (t0 + k * beat))).ToList();
        var raised = clicks.Select((c, k) => c.Raised - (t0 + k * beat)).ToList();
        return (Stats.Of(scheduled), Stats.Of(raised));
    }
}
