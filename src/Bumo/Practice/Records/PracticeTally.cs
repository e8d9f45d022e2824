namespace OrvFramework;

/// <summary>
/// Adds up one practice session from the pad's reports. The pad counts each run of its metronome
/// from zero, so the last counts of a run are kept when the next run starts; the time is the sum
/// of the runs, from start to stop, on the clock it is given (seconds).
/// </summary>
public sealed class PracticeTally(Func<double> clock)
{
    private Counts _banked, _run;
    private bool _newRunPending;
    private double _seconds;
    private double? _runningSince;

    private readonly record struct Counts(int Late, int Right, int Early, int Miss)
    {
        public static Counts operator +(Counts a, Counts b) => new(a.Late + b.Late, a.Right + b.Right, a.Early + b.Early, a.Miss + b.Miss);
    }

    /// <summary>True once anything was judged in this session.</summary>
    public bool HasStrokes => Total().Late + Total().Right + Total().Early > 0;

    /// <summary>The metronome started (again); said twice, it still counts once.</summary>
    public void RunStarted()
    {
        _runningSince ??= clock();
        _newRunPending = true;
    }

    /// <summary>The metronome stopped, or the pad went; harmless when it was not running.</summary>
    public void RunStopped()
    {
        if (_runningSince is not { } since) return;
        _seconds += Math.Max(0, clock() - since);
        _runningSince = null;
    }

    /// <summary>A metronome report: the run's counts so far.</summary>
    public void Report(MetronomeReport report)
    {
        // The first report after a start belongs to the new run: the old run's last counts are kept.
        if (_newRunPending)
        {
            _banked += _run;
            _run = default;
            _newRunPending = false;
        }
        _run = new Counts(report.Late, report.Right, report.Early, report.Miss);
    }

    /// <summary>The session so far with these settings, the metronome's time rounded to whole seconds.</summary>
    public SessionRecord Record(int beats, int rhythm, int bpm, int workId)
    {
        var c = Total();
        var running = _runningSince is { } since ? Math.Max(0, clock() - since) : 0;
        return new SessionRecord
        {
            Beats = beats, Rhythm = rhythm, Bpm = bpm, WorkId = workId,
            Time = (int)Math.Round(_seconds + running),
            LateCount = c.Late, RightCount = c.Right, EarlyCount = c.Early, MissCount = c.Miss,
        };
    }

    /// <summary>Forgets the session: the next one starts from nothing.</summary>
    public void Reset()
    {
        _banked = _run = default;
        _newRunPending = false;
        _seconds = 0;
        _runningSince = null;
    }

    private Counts Total() => _banked + _run;
}
