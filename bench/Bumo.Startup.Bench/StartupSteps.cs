using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// The steps of a start, from the app's log: its "Startup:" line gives the moments since the
/// process started (runtime start to Main, host open, launch scene loaded, embedded service
/// listening, connected), later lines their wall-clock time (init call sent and answered, log-on
/// entered); the last step ends when the bench saw its mark.
/// </summary>
internal static class StartupSteps
{
    /// <summary>The preload's progress climbs for this long (engine time), whatever else happens: the floor.</summary>
    public const double PreloadFloor = 2.5;

    // Step names, each ending at the mark of the same index in Read's result.
    private static readonly string[] _steps =
    [
        "runtime start to Main",
        "host open (window and graphics, or the headless host)",
        "launch scene loaded",
        "waiting for the embedded service",
        "first frames to the init call sent",
        "init round trip",
        "preload (its 2.5 s climb, the tables beside it)",
        "log-on form drawn and taking input (window) / entered (headless)",
    ];

    /// <summary>Each step's duration in seconds (NaN where a mark is missing), and when the embedded service was listening.</summary>
    public static (double[] Steps, double ServiceListening, double Total) Read(string logFile, DateTime started, double total)
    {
        var lines = File.Exists(logFile) ? ReadShared(logFile) : [];
        var startup = lines.FirstOrDefault(l => l.Contains(" Startup: ", StringComparison.Ordinal)) ?? "";
        double Mark(string step) => StepRegex(step).Match(startup) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        double Logged(string text)
        {
            foreach (var line in lines)
                if (line.Contains(text, StringComparison.Ordinal) && line.Length >= 24
                    && DateTime.TryParse(line[..24], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                    return (t - started).TotalSeconds;
            return double.NaN;
        }
        double[] at =
        [
            Mark("main"), Mark("host open"), Mark("scene loaded"), Mark("service connected"),
            Logged("/api_v2/init"), Logged("接收消息:"), Logged("OnEnter->ProcedureLogOn"), total,
        ];
        var steps = new double[at.Length];
        for (var i = 0; i < at.Length; i++) steps[i] = at[i] - (i == 0 ? 0 : at[i - 1]);
        return (steps, Mark("service listening"), total);
    }

    public static string Line(double[] steps) =>
        string.Join(" + ", steps.Select(s => s.ToString("F3", CultureInfo.InvariantCulture)));

    /// <summary>The median of every step over the runs, and of the whole start less the preload floor.</summary>
    public static string Table(List<(double[] Steps, double ServiceListening, double Total)> runs)
    {
        var b = new StringBuilder("| step | median s |\n| --- | ---: |\n");
        for (var i = 0; i < _steps.Length; i++)
            b.Append(CultureInfo.InvariantCulture, $"| {_steps[i]} | {Median(runs.Select(r => r.Steps[i])):F3} |\n");
        // The preload's first frame may carry time spent before it, so the floor is taken off the whole, not off that step.
        b.Append(CultureInfo.InvariantCulture, $"| start to log-on less the {PreloadFloor} s floor | {Median(runs.Select(r => r.Total - PreloadFloor)):F3} |\n");
        b.Append(CultureInfo.InvariantCulture, $"| (beside them: the embedded service listening, from the process start) | {Median(runs.Select(r => r.ServiceListening)):F3} |");
        return b.ToString();
    }

    private static Regex StepRegex(string step) => new(Regex.Escape(step) + @" (\d+\.\d+) s");

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
        return v.Length == 0 ? double.NaN : v[v.Length / 2];
    }

    // The app still writes its log while the bench reads it.
    private static List<string> ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }
}
