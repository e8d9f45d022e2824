using System.Diagnostics;
using System.Globalization;

// Time from process start to an interactive log-on screen, and the process's peak memory then,
// with the embedded service on a fresh data folder each run.
//   headless (default): no script, so the loop is real-time paced; the mark is entering log-on.
//   --window: needs a display (run under xvfb-run -a); a script waits for the log-on form,
//   clicks its agreement toggle and takes a screenshot; the mark is that picture being saved,
//   so the screen has been drawn and has taken input.
//   --returning: a returning user's start instead: one unmeasured start creates the data folder
//   (database made and migrated, catalogue seeded), then every measured run starts on it.
//   --app FILE: the Bumo.Desktop.dll to start (a published, ready-to-run build), or the launcher of a
//   self-contained one (no .dll: started itself); default: the one beside the bench.
//   --service: the embedded service alone instead, each start a process of its own (the bench
//   starts itself with --service-once DIR): when it listens and when its database is ready.
// Each run's steps are read from the app's log (its lines carry the wall-clock time) and printed
// as the median time each took, so what lies outside the preload floor can be told apart.
if (ArgText("--service-once") is { } once) return await ServiceStart.RunOnceAsync(once);
var window = args.Contains("--window");
var returning = args.Contains("--returning");
var runs = ArgInt("--runs", 5);
var app = Path.GetFullPath(ArgText("--app") ?? Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"));
var work = Directory.CreateTempSubdirectory("bumo-startup-").FullName;
try
{
    if (args.Contains("--service"))
    {
        ServiceStart.Measure(runs, returning, work);
        return 0;
    }
    var script = Path.Combine(work, "logon.txt");
    File.WriteAllText(script, $"wait-until UILogOn/Card/BtnReg 60\nclick TgAgree\nscreenshot {Path.Combine(work, "logon.png")}\nwait 0.2\nquit\n");
    var results = new List<(double Seconds, long PeakBytes)>();
    var steps = new List<(double[] Steps, double ServiceListening, double Total)>();
    string[] AppArgs(string data) => window
        ? [app, "--data-dir", data, "--device", "bluez", "--script", script]
        : [app, "--headless", "--data-dir", data, "--device", "bluez", "--quit-after", "30"];
    var mark = window ? "screenshot saved" : "OnEnter->ProcedureLogOn";
    var kept = Path.Combine(work, "returning");
    if (returning) Prepare(app, kept);
    for (var i = 0; i < runs; i++)
    {
        var data = returning ? kept : Path.Combine(work, $"data{i}");
        var log = Path.Combine(data, "logs", "bumo.log");
        // The app appends to its log; a returning run reads only what this start wrote.
        if (File.Exists(log)) File.Delete(log);
        var started = DateTime.UtcNow;
        var r = Measure(AppArgs(data), mark);
        results.Add(r);
        var marks = StartupSteps.Read(log, started, r.Seconds);
        steps.Add(marks);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: {r.Seconds:F3} s, peak {r.PeakBytes / 1048576.0:F1} MiB, {StartupSteps.Line(marks.Steps)}"));
    }
    var times = results.Select(r => r.Seconds).Order().ToArray();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{app}\n{(window ? "window" : "headless")}{(returning ? ", returning" : ", fresh")}: median {times[times.Length / 2]:F3} s (min {times[0]:F3}, max {times[^1]:F3}), peak memory max {results.Max(r => r.PeakBytes) / 1048576.0:F1} MiB"));
    Console.WriteLine();
    Console.WriteLine(StartupSteps.Table(steps));
}
finally
{
    Directory.Delete(work, true);
}
return 0;

string? ArgText(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

int ArgInt(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
}

// A start that quits by itself: the app waits for its embedded service to finish the database on the way out.
static void Prepare(string app, string data)
{
    string[] appArgs = [app, "--headless", "--data-dir", data, "--device", "bluez", "--quit-after", "3"];
    var launcher = Launcher(ref appArgs);
    var info = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in appArgs) info.ArgumentList.Add(a);
    using var process = Process.Start(info) ?? throw new InvalidOperationException("the app did not start");
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    if (!process.WaitForExit(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the first start did not quit");
    if (!File.Exists(Path.Combine(data, "service", "bumo-service.db"))) throw new InvalidOperationException("the first start made no database");
}

// A self-contained build (its own runtime, e.g. ready-to-run composite) starts through its own launcher, not through dotnet.
static string Launcher(ref string[] appArgs)
{
    var launcher = appArgs[0].EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
        ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet"
        : appArgs[0];
    if (launcher == appArgs[0]) appArgs = appArgs[1..];
    return launcher;
}

static (double Seconds, long PeakBytes) Measure(string[] appArgs, string mark)
{
    var launcher = Launcher(ref appArgs);
    var info = new ProcessStartInfo(launcher)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    foreach (var a in appArgs) info.ArgumentList.Add(a);
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(info) ?? throw new InvalidOperationException("the app did not start");
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    string? line;
    while ((line = process.StandardOutput.ReadLine()) is not null && !line.Contains(mark, StringComparison.Ordinal)) { }
    var seconds = clock.Elapsed.TotalSeconds;
    if (line is null) throw new InvalidOperationException($"the app ended before '{mark}' (exit {process.ExitCode})");
    var peak = PeakBytes(process);
    process.Kill(entireProcessTree: true);
    process.WaitForExit();
    return (seconds, peak);
}

// The high-water mark of resident memory so far; Linux keeps it in /proc, elsewhere the runtime's figure.
static long PeakBytes(Process process)
{
    var status = $"/proc/{process.Id}/status";
    if (File.Exists(status))
        foreach (var l in File.ReadLines(status))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    process.Refresh();
    return process.PeakWorkingSet64;
}
