namespace OrvFramework;

/// <summary>
/// The metronome screen's session: it hears the runs and the reports, and at the session's end
/// hands a record with at least one stroke to the outbox (free practice or, for a homework, that
/// homework). An empty session leaves nothing.
/// </summary>
public sealed class PracticeRecorder(Func<double> clock)
{
    private readonly PracticeTally _tally = new(clock);
    private int _workId;

    /// <summary>A new session; <paramref name="workId"/> is the homework it is for, 0 for free practice.</summary>
    public void Begin(int workId)
    {
        _tally.Reset();
        _workId = workId;
    }

    public void RunStarted() => _tally.RunStarted();

    public void RunStopped() => _tally.RunStopped();

    public void Report(MetronomeReport report) => _tally.Report(report);

    /// <summary>Ends the session with the settings it ran at; returns the record handed on, or null when nothing was struck.</summary>
    public SessionRecord? End(Meter meter, Note note, int bpm)
    {
        _tally.RunStopped();
        var strokes = _tally.HasStrokes;
        var record = _tally.Record((int)meter, (int)note, bpm, _workId);
        _tally.Reset();
        if (!strokes) return null;
        if (GameEntry.Data?.User is not { AccountId: > 0 } user)
        {
            GameEntry.Log(LogCategory.NORMAL, "a practice session ended while no one is logged on; it is not recorded");
            return null;
        }
        if (RecordOutbox.Current is not { } outbox)
        {
            GameEntry.LogError("there is no record outbox on the launch scene; the practice session is lost");
            return null;
        }
        outbox.Add(user.AccountId, record);
        return record;
    }
}
