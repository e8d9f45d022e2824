using Stage;

namespace OrvFramework;

/// <summary>
/// The practice records owed to the service. A finished session becomes letters (its practice or
/// homework record and its statistics row) that are written to the data folder at once and sent
/// one at a time while their account is logged on. A letter leaves the file only when the service
/// has answered it (taken or refused); when the service cannot be reached it waits and is tried
/// again later, in this run or the next. Lives on the launch scene.
/// </summary>
public sealed partial class RecordOutbox : OrvOtherComponent
{
    /// <summary>Seconds before the first retry after the service could not be reached; set in the scene.</summary>
    public float RetryFirst = 2f;

    /// <summary>The longest wait between retries, in seconds; set in the scene.</summary>
    public float RetryMost = 30f;

    private readonly List<RecordLetter> _letters = new();
    private RecordLetter? _inFlight;
    private double _nextTry;
    private float _wait;

    /// <summary>The outbox of the running app, or null outside it.</summary>
    public static RecordOutbox? Current { get; private set; }

    /// <summary>A letter the service took; for screens that show what it changed (a homework passed).</summary>
    public event Action<RecordLetter>? Delivered;

    /// <summary>Letters not yet answered by the service, oldest first.</summary>
    public IReadOnlyList<RecordLetter> Pending => _letters;

    protected override void OnAwake()
    {
        Current = this;
        Load();
    }

    protected override void OnBeforeDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>Keeps <paramref name="record"/> of <paramref name="userId"/>'s session, and tries to send it soon.</summary>
    public void Add(int userId, SessionRecord record)
    {
        var kind = record.WorkId > 0 ? RecordLetterKind.Work : RecordLetterKind.Practice;
        _letters.Add(new RecordLetter { Kind = kind, UserId = userId, Record = record });
        _letters.Add(new RecordLetter { Kind = RecordLetterKind.Statistics, UserId = userId, Record = record });
        Save();
        GameEntry.Log(LogCategory.NORMAL, "practice recorded: {0}/4, figure {1}, {2} bpm, {3} s, {4} strokes, {5:0.##}% right",
            record.Beats, record.Rhythm, record.Bpm, record.Time, record.Count, record.Accuracy);
        _nextTry = 0;
        _wait = 0;
    }

    protected override void Update()
    {
        if (_inFlight is not null || _letters.Count == 0 || Engine.Time.UnscaledTime < _nextTry) return;
        if (GameEntry.Http is null || GameEntry.Data?.User is not { AccountId: > 0 } user) return;
        // Only the logged-on account's letters: the service takes a record from its own device session alone.
        if (_letters.Find(l => l.UserId == user.AccountId) is not { } letter) return;
        _inFlight = letter;
        GameEntry.Http.SendProto(letter.Proto(), args => OnAnswer(letter, args));
    }

    private void OnAnswer(RecordLetter letter, HttpCallBackArgs args)
    {
        _inFlight = null;
        if (IsUnreachable(args))
        {
            _wait = _wait <= 0 ? RetryFirst : Math.Min(RetryMost, _wait * 2);
            _nextTry = Engine.Time.UnscaledTime + _wait;
            GameEntry.Log(LogCategory.NORMAL, "practice record kept for later ({0} waiting): {1}", _letters.Count, args.Value);
            return;
        }
        _wait = 0;
        _nextTry = 0;
        _letters.Remove(letter);
        Save();
        if (Refusal(args) is { } why)
        {
            GameEntry.LogError("the service refused a practice record ({0}); it is dropped: {1}", letter.Kind, why);
            return;
        }
        Delivered?.Invoke(letter);
    }
}
