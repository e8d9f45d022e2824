using System.Diagnostics;
using System.Globalization;
using Bumo.Desktop;
using Stage.Scripting;

// Time from the main menu's statistics tile to the first drawn frame of the statistics screen
// showing its reply, with an empty history (the reference) and with SESSIONS sessions in the
// embedded service, in one headless run of the program (no pacing: frames run back to back).
// Each is opened once to warm up, then --runs times; the figure is the ratio of the medians.
var runs = ArgInt("--runs", 7);
var sessions = ArgInt("--sessions", 10_000);
var work = Directory.CreateTempSubdirectory("bumo-statistics-bench-").FullName;
var marks = new Dictionary<string, List<long>>();
ScenarioCommands.Registry.Register("mark", c => Mark(c));
try
{
    var script = Path.Combine(work, "statistics.txt");
    File.WriteAllText(script, Script(runs, sessions));
    // The program's log goes to a buffer, shown only when the script fails.
    var output = new StringWriter();
    var code = DesktopApp.Run(["--headless", "--data-dir", Path.Combine(work, "data"), "--device", "virtual", "--script", script], output, output);
    if (code != 0) throw new InvalidOperationException("the script failed:\n" + output);
    var empty = Millis("empty");
    var full = Millis("full");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"empty history: median {Median(empty):F1} ms ({string.Join(", ", empty.Select(m => m.ToString("F1", CultureInfo.InvariantCulture)))})"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{sessions} sessions: median {Median(full):F1} ms ({string.Join(", ", full.Select(m => m.ToString("F1", CultureInfo.InvariantCulture)))})"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio {Median(full) / Median(empty):F2}; goal: under 300 ms"));
}
finally
{
    Directory.Delete(work, true);
}

// "mark NAME" records the time now; "mark NAME drawn" first lets the current frame be drawn.
IEnumerable<object?> Mark(ScenarioContext c)
{
    if (c.Line.Arg(1) == "drawn") yield return null;
    var name = c.Arg(0);
    if (!marks.TryGetValue(name, out var list)) marks[name] = list = [];
    list.Add(Stopwatch.GetTimestamp());
}

// Opening times of one phase in ms, the warm-up left out.
double[] Millis(string phase) =>
    marks["open-" + phase].Zip(marks["shown-" + phase], (a, b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds).Skip(1).ToArray();

static double Median(double[] v) => v.Order().ElementAt(v.Length / 2);

static string Script(int runs, int sessions)
{
    var s = new System.Text.StringBuilder("""
        wait-until UILogOn 3000
        click TgAgree
        click BtnReg
        wait-until UIReg 30
        wait 0.5
        type InputPhone 13800000199
        type InputNick 基准
        click BtnSend
        wait-until UIReg/Card/BtnSend/Label 30
        wait 1
        type InputCode $sms(13800000199)
        type UIReg/Card/InputPwd secret99
        type InputVerify secret99
        click UIReg/Card/BtnConfirm
        wait-until UIMain/Dock/BtnStatistics 3000
        wait 1

        """);
    foreach (var (phase, shown) in new[] { ("empty", "UIStatistics/List/GoEmpty"), ("full", "UIStatisticsItem#50") })
    {
        if (phase == "full") s.AppendLine(CultureInfo.InvariantCulture, $"stats seed {sessions} 14");
        for (var i = 0; i <= runs; i++)
            s.AppendLine(CultureInfo.InvariantCulture, $"""
                mark open-{phase}
                click UIMain/Dock/BtnStatistics
                wait-until {shown} 60
                mark shown-{phase} drawn
                wait 0.5
                click UIStatistics/Header/BtnClose
                wait-until UIMain/Dock/BtnStatistics 10
                wait 0.5
                """);
    }
    return s.ToString();
}

int ArgInt(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
}
