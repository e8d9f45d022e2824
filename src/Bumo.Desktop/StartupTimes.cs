using System.Diagnostics;
using System.Globalization;

namespace Bumo.Desktop;

/// <summary>
/// When the steps of one start happened, in seconds since the process started (the runtime's own
/// start included). Logged as one "Startup:" line once the app is wired to its service; the
/// startup benchmark reads it. Steps may be marked from worker threads.
/// </summary>
internal sealed class StartupTimes
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly List<(string Step, double At)> _marks = new();

    public StartupTimes() => Mark("main");

    public void Mark(string step)
    {
        var at = (DateTime.UtcNow - _processStart).TotalSeconds;
        lock (_marks) _marks.Add((step, at));
    }

    public override string ToString()
    {
        lock (_marks)
            return "Startup: " + string.Join(", ", _marks.OrderBy(m => m.At).Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Step} {m.At:F3} s")));
    }
}
