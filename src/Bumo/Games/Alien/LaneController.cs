using Stage;

namespace OrvFramework;

/// <summary>
/// One lane: its notes' times, the notes on it front first, spawning by the music's clock, and
/// the judgement of a hit against its front note.
/// </summary>
public class LaneController : OrvOtherComponent
{
    public AlienLevel? level;
    public int laneId;
    public float MoveTime;

    /// <summary>Where notes start; set in the scene.</summary>
    public SceneObject? TargetStartTrans;

    /// <summary>The hit line; set in the scene.</summary>
    public SceneObject? TargetEndTrans;

    /// <summary>Snowmen of this lane are white, else dark; set in the scene.</summary>
    public bool SnowmanWhite = true;

    public List<NoteEvent> laneEvents = new();
    public Queue<AlienNote> trackedNotes = new();
    public int pendingEventIdx;

    private OnCommonActionHandler? _onCheckNoteHit;

    /// <summary>Keeps the level, times the notes and starts listening for hits; the two points given override the scene's when not null.</summary>
    public virtual void Init(AlienLevel level, int laneId, Transform? topTrans, Transform? bottomTrans)
    {
        this.level = level;
        this.laneId = laneId;
        var start = (topTrans ?? TargetStartTrans?.Transform)?.Position.X ?? 0f;
        var end = (bottomTrans ?? TargetEndTrans?.Transform)?.Position.X ?? 0f;
        MoveTime = level.NoteSpeed > 0 ? MathF.Abs(end - start) / level.NoteSpeed : 0f;
        GameEntry.LogError("time--" + MoveTime);
        laneEvents.Clear();
        pendingEventIdx = 0;
        var times = GameEntry.Data.Cache.CurrGameAlienLevelEntity?.LevelDetal ?? [];
        for (var i = 0; i < times.Count; i++)
            laneEvents.Add(new NoteEvent { Id = i + 1, StartSample = times[i] - MoveTime, EndSample = times[i] });
        _onCheckNoteHit ??= OnCheckNoteHit;
        GameEntry.Event.CommonEvent.AddEventListener(GameEventId.GameAlienLevelCheckNoteHit, _onCheckNoteHit);
    }

    /// <summary>Spawns every note whose start time the clock has passed; several may spawn in one frame.</summary>
    public void CheckSpawnNext()
    {
        if (level is null) return;
        while (pendingEventIdx < laneEvents.Count && laneEvents[pendingEventIdx].StartSample < level.CurrSampleTime)
        {
            level.CreateNote(laneEvents[pendingEventIdx], this);
            pendingEventIdx++;
        }
    }

    public void AddNote(AlienNote note) => trackedNotes.Enqueue(note);

    /// <summary>Drops the front note (a miss: the front is the note that reached the line, notes of a lane arrive in order).</summary>
    public void ClearInvalidNote() => trackedNotes.TryDequeue(out _);

    /// <summary>A hit: judges the front note unless its time has passed (it will be missed).</summary>
    public void OnCheckNoteHit(object? userData)
    {
        if (level is null || !trackedNotes.TryPeek(out var note)) return;
        GameEntry.LogError(note.HitOffset + "---" + level.HitWindowRangeInSimple);
        if (note.noteEvent is null || note.noteEvent.EndSample - level.HitTime < -AlienLevel.LateGrace) return;
        trackedNotes.Dequeue();
        var grade = note.IsNoteHit();
        AlienNote.ShowTip(Math.Max(0, grade));
        note.OnHit(grade);
    }

    protected override void OnBeforeDestroy()
    {
        GameEntry.Event?.CommonEvent.RemoveEventListenr(GameEventId.GameAlienLevelCheckNoteHit, _onCheckNoteHit);
        level = null;
    }
}
