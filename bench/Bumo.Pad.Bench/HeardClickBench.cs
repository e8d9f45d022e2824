using System.Diagnostics;
using Bumo.Pad.Sound;
using Stage.Audio;
using Stage.Hosts;
using Stage.Raylib.Audio;

namespace Bumo.Pad.Bench;

/// <summary>
/// The metronome as heard through a real sound server against the grid the pad judges by. For each
/// start: a fresh engine paced in real time, the real Raylib sound card on a PulseAudio null sink,
/// the metronome started at once (so a card that starts pulling late is part of it), and the sink's
/// monitor recorded. Each click's onset in the recording (first sample above a threshold after
/// silence, less where the click's own samples cross it) is compared with the pad's grid time of
/// that click, both on the <see cref="Stopwatch"/>: the engine's unscaled time is the stopwatch
/// since the start, and the pad's grid is mapped onto it as a stroke on the heard click would be
/// judged: by the pad's clock in the first frame at or after the onset.
/// </summary>
internal static class HeardClickBench
{
    private const double Threshold = 0.01;
    private const int QuietFrames = AudioMixer.SampleRate / 10;
    private const double Frame = 1 / 60.0;
    private const double SettleSeconds = 3;

    public sealed record Start(double Latency, double FirstPull, double DriftPpm, List<double> Offsets, int Unmatched);

    public static void Run(int bpm, double minutes, int starts)
    {
        using var server = SoundServer.TryStart(out var why);
        Console.WriteLine($"## Heard click: the sink's monitor against the pad's judged grid, {bpm} bpm, {starts} starts of {minutes:0.#} min");
        Console.WriteLine();
        if (server is null)
        {
            Console.WriteLine($"Skipped: {why}.");
            return;
        }
        Console.WriteLine("| start | card pulls after | sink clock ppm | reported latency ms | clicks | unmatched | 1st click ms | first 3 s, worst ms | then min ms | then p50 ms | then max ms |");
        Console.WriteLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        // The clicks of the first 3 s after a start, while the card's pulls are still few.
        var early = (int)Math.Ceiling(SettleSeconds * bpm / 60);
        List<double> all = [], settled = [], medians = [];
        for (var i = 1; i <= starts; i++)
        {
            var r = Once(server, bpm, minutes);
            if (r is null) return;
            var then = Stats.Of(r.Offsets.Skip(early).ToList());
            all.AddRange(r.Offsets);
            settled.AddRange(r.Offsets.Skip(early));
            medians.Add(Stats.Of(r.Offsets).P50);
            var worstEarly = r.Offsets.Take(early).MaxBy(Math.Abs);
            Console.WriteLine($"| {i} | {r.FirstPull:0.000} s | {r.DriftPpm:+0;-0} | {Stats.Ms(r.Latency)} | {r.Offsets.Count} | {r.Unmatched} | {Stats.Ms(r.Offsets[0])} | {Stats.Ms(worstEarly)} | {Stats.Ms(then.Min)} | {Stats.Ms(then.P50)} | {Stats.Ms(then.Max)} |");
        }
        Console.WriteLine();
        Console.WriteLine(Stats.Header);
        Console.WriteLine(Stats.Of(all.Select(Math.Abs).ToList()).Row("\\|heard - grid\\|, every click"));
        Console.WriteLine(Stats.Of(settled.Select(Math.Abs).ToList()).Row($"\\|heard - grid\\|, from {SettleSeconds:0} s after the start"));
        Console.WriteLine(Stats.Of(medians).Row("heard - grid, median of each start"));
    }

    private static Start? Once(SoundServer server, int bpm, double minutes)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var pad = new VirtualPad(engine);
        pad.SetTempo(bpm);
        var recording = server.Record();
        Thread.Sleep(300);
        var origin = Now();
        // Each click's grid time, and where the clock put it when it first ran past it (to find its onset by).
        var grid = new List<Click>();
        var raised = new Queue<(double Time, bool Accent)>();
        pad.Clicked += (_, accent, time) => raised.Enqueue((time, accent));
        // The clock as of each frame: a stroke is judged by the clock of the first frame at or after it.
        var frames = new List<(double At, double Current, bool Running)>();
        if (!RaylibAudioDevice.TryOpen(engine.Audio, engine.Log, out var device))
        {
            recording.Stop();
            Console.WriteLine("Skipped: the Raylib sound card did not open on the PulseAudio server.");
            return null;
        }
        var firstPull = double.NaN;
        pad.PressStartStop();
        var last = origin;
        while (last - origin < minutes * 60 + 1)
        {
            var next = last + Frame;
            while (Now() < next) Thread.Sleep(1);
            var now = Now();
            // The engine's unscaled time is the stopwatch since origin, frame by frame.
            host.Step(now - last);
            last = now;
            if (double.IsNaN(firstPull) && !pad.Clock.IsRunning) continue;
            frames.Add((origin + engine.Time.UnscaledTime, pad.Clock.CurrentTime, pad.Clock.IsRunning));
            // The first click is raised before the card plays; it is placed once the clock runs past it.
            while (raised.TryPeek(out var c) && pad.Clock.CurrentTime >= c.Time)
                grid.Add(new Click(raised.Dequeue().Time, origin + pad.Clock.EngineTimeOf(c.Time), c.Accent));
            if (double.IsNaN(firstPull)) firstPull = now - origin;
        }
        pad.PressStartStop();
        var latency = device.Latency;
        device.Dispose();
        Thread.Sleep(300);
        recording.Stop();
        var (offsets, unmatched) = Compare(Onsets(recording), grid, frames);
        return new Start(latency, firstPull, recording.SinkDriftPpm(), offsets, unmatched);
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Stopwatch seconds of every click's first sample above the threshold in the recording.</summary>
    private static List<double> Onsets(MonitorRecording recording)
    {
        var onsets = new List<double>();
        var quiet = QuietFrames;
        var samples = recording.Samples;
        for (var i = 0; i < samples.Count; i++)
        {
            if (Math.Abs(samples[i]) <= Threshold) { quiet++; continue; }
            if (quiet >= QuietFrames) onsets.Add(recording.TimeOf(i));
            quiet = 0;
        }
        return onsets;
    }

    /// <summary>
    /// Each click's onset less its grid time as judged then: a stroke at the onset is judged by the clock
    /// of the first frame at or after it (<c>PlaybackClock.TimeAt</c>), and this is how far that puts it
    /// from its click. A click with no onset within 150 ms of where the clock first put it is unmatched.
    /// </summary>
    private static (List<double> Offsets, int Unmatched) Compare(List<double> onsets, List<Click> grid, List<(double At, double Current, bool Running)> frames)
    {
        var lead = new Dictionary<bool, double> { [true] = Lead(true), [false] = Lead(false) };
        var offsets = new List<double>();
        var unmatched = 0;
        int j = 0, f = 0;
        foreach (var (time, placed, accent) in grid)
        {
            while (j < onsets.Count && onsets[j] - lead[accent] < placed - 0.15) j++;
            if (j == onsets.Count || Math.Abs(onsets[j] - lead[accent] - placed) > 0.15)
            {
                unmatched++;
                continue;
            }
            var heard = onsets[j++] - lead[accent];
            while (f < frames.Count - 1 && frames[f].At < heard) f++;
            var (frame, current, running) = frames[f];
            var struck = running ? current - (frame - heard) : current;
            offsets.Add(struck - time);
        }
        return (offsets, unmatched);
    }

    private readonly record struct Click(double Time, double Placed, bool Accent);

    /// <summary>Seconds from a click's first sample to where it first crosses the threshold at the track's volume.</summary>
    private static double Lead(bool accent)
    {
        var click = ClickSynth.Create(accent);
        var volume = new ClickTrack([], []).Volume;
        var i = Array.FindIndex(click, s => Math.Abs(s * volume) > Threshold);
        return i / (double)AudioMixer.SampleRate;
    }
}
