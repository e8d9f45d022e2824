/*
 * Runs the pad benchmarks picked on the command line and prints their results as Markdown tables
 * on standard output. Words that are neither options nor numbers pick the sections, and the named
 * options set frame rate, beats, minutes and starts for all of them. The sections run one after
 * another in a fixed order, whatever order the words came in. Latency, screen and game each open
 * an AppSession of their own and dispose it at the end of their block, so no pad state passes from
 * one to the next. The benches do the measuring; Stats turns their numbers into rows.
 */
using System.Globalization;
using Bumo.Pad.Bench;

// Usage: Bumo.Pad.Bench [latency] [screen] [jitter] [game] [heard-click] [--fps N] [--beats N] [--minutes M] [--starts N]
var parts = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !double.TryParse(a, CultureInfo.InvariantCulture, out _)).ToHashSet();
// Numbers were filtered out above so that an option's value is not taken for a section: "--fps
// 120" alone leaves the set empty and runs these four.
if (parts.Count == 0) parts = ["latency", "screen", "jitter", "game"];
// Takes the argument right after the first "--name". The fallback stands in when the option is
// absent, comes last or is not followed by a number, so a mistyped value does not stop the run.
double Option(string name, double fallback)
{
    var i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
var fps = Option("fps", 60);
var beats = (int)Option("beats", 200);
var minutes = Option("minutes", 5);

if (parts.Contains("latency"))
{
    Console.WriteLine($"## Stroke to Bluetooth bus, headless app core at {fps:0} frames/s, {beats} strokes each");
    Console.WriteLine();
    Console.WriteLine(Stats.Header);
    // AppSession takes the length of a frame in seconds, so 60 frames/s becomes about 0.0167.
    using var session = new AppSession(1 / fps);
    var bench = new LatencyBench(session);
    // Seconds, as the bench expects; the label multiplies by 1000, so 0.015 prints as "air 15 ms".
    foreach (var latency in new[] { 0, 0.015 })
    {
        var air = $"air {latency * 1000:0} ms";
        var (strokeToReport, sentToReport) = bench.Metronome(latency, beats);
        Console.WriteLine(strokeToReport.Row($"{air}: stroke -> report (210) dispatched"));
        Console.WriteLine(sentToReport.Row($"{air}: report sent -> dispatched"));
        Console.WriteLine(bench.Class(latency, beats).Row($"{air}: class-mode stroke -> beat frame (209) dispatched"));
    }
    Console.WriteLine();
}

if (parts.Contains("screen"))
{
    // Its own session: the screen's start leaves the pad in metronome mode.
    using var session = new AppSession(1 / fps);
    var (strokeToText, reportToText) = ScreenBench.Run(session, beats);
    Console.WriteLine($"## Stroke to the metronome screen's counter text, headless app core at {fps:0} frames/s, {beats} strokes, in frames");
    Console.WriteLine();
    // The shared header names milliseconds, but these values are frames, so the unit in the column
    // titles is swapped.
    Console.WriteLine(Stats.Header.Replace(" ms", " frames", StringComparison.Ordinal));
    // Passing a unit of 1 picks the Row overload that prints values as they are; the other one
    // would multiply frames by 1000.
    Console.WriteLine(Stats.Of(strokeToText).Row("stroke -> TxtRight changed", 1));
    Console.WriteLine(Stats.Of(reportToText).Row("report (210) dispatched -> TxtRight changed", 1));
    Console.WriteLine();
}

if (parts.Contains("jitter"))
{
    const int bpm = 200;
    var (scheduled, firstHeard, heard, raised) = JitterBench.Run(bpm, minutes);
    Console.WriteLine($"## Metronome clicks against the ideal grid, {bpm} bpm for {minutes:0.#} min");
    Console.WriteLine();
    Console.WriteLine(Stats.Header);
    Console.WriteLine(scheduled.Row("|scheduled click - grid|"));
    Console.WriteLine(heard.Row("click in the mix - grid, 2nd click on"));
    // A single value has no spread, so it goes under min by hand and the other four cells stay
    // empty to keep the table's seven columns.
    Console.WriteLine($"| click in the mix - grid, 1st click | 1 | {Stats.Ms(firstHeard)} | | | | |");
    Console.WriteLine(raised.Row("click raised (frame time) - grid"));
}

if (parts.Contains("game"))
{
    using var session = new AppSession(1 / fps);
    var r = GameBench.Run(session);
    Console.WriteLine();
    Console.WriteLine($"## Rhythm game, level 1 struck on time, headless app core at {fps:0} frames/s: {r.Best} of {r.Notes} notes best");
    Console.WriteLine();
    Console.WriteLine(Stats.Header);
    // Absolute values, so that early and late errors do not cancel out in the mean.
    Console.WriteLine(Stats.Of(r.DrawnVsTrack.Select(Math.Abs).ToArray()).Row("|drawn snowman - track position|, every note every frame"));
    Console.WriteLine(Stats.Of(r.CrossingVsNote.Select(Math.Abs).ToArray()).Row("|drawn path crosses the hit line - note time|"));
    Console.WriteLine(Stats.Of(r.StrokeToGradeFrames).Row("stroke -> its grade in the bubble, frames", 1).Replace("|", "|", StringComparison.Ordinal));
}

// Not among the defaults: it needs a sound server and plays in real time.
if (parts.Contains("heard-click")) HeardClickBench.Run(200, minutes, (int)Option("starts", 5));
