using OrvFramework;

namespace Bumo.Pad.Bench;

/// <summary>
/// Stroke-to-bus latency through the real app core: strokes at random offsets (within the "right"
/// window) are made on the virtual pad, and the time each frame they cause is dispatched on the
/// app's Bluetooth bus is taken from the engine clock. Times are engine seconds on the headless
/// host, so results do not depend on the machine.
/// </summary>
internal sealed class LatencyBench
{
    private const int Bpm = 120;

    private readonly AppSession _session;
    private readonly Random _random = new(5);
    private readonly List<double> _reports = new();
    private readonly List<double> _reportsSent = new();
    private readonly List<double> _beatFrames = new();

    public LatencyBench(AppSession session)
    {
        _session = session;
        // Only reports of beats that were struck (strike count 1) pair with a stroke.
        GameEntry.Event.BluetoothEvent.AddEventListener(210, b => { if (b is [_, 1, ..]) _reports.Add(session.Now); });
        GameEntry.Event.BluetoothEvent.AddEventListener(209, _ => _beatFrames.Add(session.Now));
        session.Pad.FrameSent += f => { if (f is [210, 1, ..]) _reportsSent.Add(session.Now); };
    }

    /// <summary>Metronome mode: stroke to the beat's report dispatched, and report sent to dispatched.</summary>
    public (Stats StrokeToReport, Stats SentToReport) Metronome(double airLatency, int beats)
    {
        _session.Air.Latency = airLatency;
        _session.Control(ConrolByte.CtrlMetronomeModeEnter);
        var set = false;
        GameEntry.Bluetooth.MetronomeSet(Meter.FourQuarter, Note.Crotchet, Bpm, () => set = true, true);
        _session.Host.StepUntil(() => set, 5);
        _session.Control(ConrolByte.CtrlMetronomeModeStart);
        _reports.Clear();
        _reportsSent.Clear();

        var from = _session.Now + 1;
        var strokes = _session.Pad.Metronome.OnsetsBetween(from, from + beats * 60.0 / Bpm)
            .Select(onset => onset + Offset(0.025)).ToList();
        foreach (var t in strokes) _session.Pad.StrikeAt(t);
        _session.Host.StepUntil(() => _reports.Count >= strokes.Count, strokes[^1] - _session.Now + 5);
        _session.Control(ConrolByte.CtrlMetronomeModeStop);
        return (Stats.Of(Pair(strokes, _reports)), Stats.Of(Pair(_reportsSent, _reports)));
    }

    /// <summary>Class mode: every stroke is a beat frame; stroke to its dispatch.</summary>
    public Stats Class(double airLatency, int strokes)
    {
        _session.Air.Latency = airLatency;
        _session.Control(ConrolByte.CtrlClassModeStart);
        _beatFrames.Clear();
        var times = new List<double>();
        var t = _session.Now + 0.5;
        for (var i = 0; i < strokes; i++)
        {
            t += 0.4 + Offset(0.1);
            times.Add(t);
            _session.Pad.StrikeAt(t);
        }
        _session.Host.StepUntil(() => _beatFrames.Count >= strokes, t - _session.Now + 5);
        _session.Control(ConrolByte.CtrlClassModeStop);
        return Stats.Of(Pair(times, _beatFrames));
    }

    private double Offset(double range) => (_random.NextDouble() * 2 - 1) * range;

    private static List<double> Pair(List<double> causes, List<double> effects)
    {
        if (effects.Count < causes.Count) throw new InvalidOperationException($"{causes.Count} strokes but {effects.Count} frames heard.");
        return causes.Select((c, i) => effects[i] - c).ToList();
    }
}
