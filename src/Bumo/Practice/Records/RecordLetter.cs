namespace OrvFramework;

/// <summary>Which request a letter of the outbox becomes.</summary>
public enum RecordLetterKind
{
    Practice = 1,
    Work = 2,
    Statistics = 3,
}

/// <summary>One request the outbox owes the service, for one account; kept on disk until the service has answered it.</summary>
public sealed record RecordLetter
{
    /// <summary>Unique among letters, so a delivered one is taken out and never sent again; sent as its key, so the service stores a resend once.</summary>
    public string Id { get; init; } = Guid.NewGuid().ToString("N");
    public RecordLetterKind Kind { get; init; }
    public int UserId { get; init; }
    public SessionRecord Record { get; init; } = new();

    /// <summary>The request that carries this letter, quiet (no network-wait form: nobody waits for it).</summary>
    public WebProto Proto()
    {
        var r = Record;
        return Kind switch
        {
            RecordLetterKind.Work => new GameRecordworkaddProto
            {
                UserId = UserId, OperationId = r.WorkId, Beats = r.Beats, Rhythm = r.Rhythm, Bpm = r.Bpm, Count = r.Count, Time = r.Time,
                EarlyCount = r.EarlyCount, LateCount = r.LateCount, RightCount = r.RightCount, MissCount = r.MissCount, Accuracy = r.Accuracy, Quiet = true, RecordKey = Id,
            },
            RecordLetterKind.Statistics => new StatisticsRecordaddProto
            {
                UserId = UserId, Beats = r.Beats, Rhythm = r.Rhythm, Bpm = r.Bpm, Count = r.Count, Time = r.Time,
                EarlyCount = r.EarlyCount, LateCount = r.LateCount, RightCount = r.RightCount, MissCount = r.MissCount, Accruacy = r.Accuracy, Quiet = true, RecordKey = Id,
            },
            _ => new GameRecordpracticeaddProto
            {
                UserId = UserId, Beats = r.Beats, Rhythm = r.Rhythm, Bpm = r.Bpm, Count = r.Count, Time = r.Time,
                EarlyCount = r.EarlyCount, LateCount = r.LateCount, RightCount = r.RightCount, MissCount = r.MissCount, Accuracy = r.Accuracy, Quiet = true, RecordKey = Id,
            },
        };
    }
}
