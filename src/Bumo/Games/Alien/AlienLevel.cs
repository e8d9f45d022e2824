namespace OrvFramework;

/// <summary>
/// The rules of a running level, by chapter (<see cref="Create"/>). The clock is the background
/// track's position; hits are judged at the moment they arrived, less the player's input offset.
/// </summary>
public abstract class AlienLevel
{
    /// <summary>A hit this much after its note's time still counts as on time: the clocks' own rounding, not the player.</summary>
    public const float LateGrace = 0.001f;

    public AlienGameManager GameManager = null!;
    public int Score;
    public int GoalScore;
    public string EventId = "";
    public float NoteSpeed;
    public float hitWindowRangeInMS;
    public List<LaneController> NoteLanes = new();
    public Stage.SceneObject? Go;
    public bool HasEnter;

    private OnBluetoothActionHandler? _onBeatFrame;

    /// <summary>Not read by the judgement.</summary>
    public float HitWindowRangeInSimple => 0.5f;

    /// <summary>The game's clock: seconds of the level's music as played so far.</summary>
    public float CurrSampleTime => (float)GameManager.MusicClock.CurrentTime;

    /// <summary>Seconds from a stroke to its arrival (the stored input offset), taken when the level is built and again when its music starts.</summary>
    public float InputOffset { get; protected set; }

    /// <summary>Takes the stored input offset again (a calibration from the title card may have changed it).</summary>
    public void RefreshInputOffset() => InputOffset = (GameEntry.Data.Setting?.InputOffsetMs ?? 0f) / 1000f;

    /// <summary>The clock as it applies to hits: a note is missed only once a hit on its time could no longer arrive.</summary>
    public float JudgeTime => CurrSampleTime - InputOffset;

    /// <summary>Music time of the hit being judged: its arrival less the input offset.</summary>
    public float HitTime { get; private set; }

    /// <summary>Notes judged per grade 0, 1, 2 so far.</summary>
    public int[] GradeCounts { get; } = new int[3];

    /// <summary>Notes of every lane together.</summary>
    public int NoteCount { get; protected set; }

    /// <summary>True once <see cref="CompleteLevel"/> ran.</summary>
    public bool Completed { get; private set; }

    /// <summary>The rule set of <paramref name="chapter"/>, or null for a chapter outside 1..3.</summary>
    public static AlienLevel? Create(int chapter, AlienGameManager manager, List<LaneController> lanes)
    {
        AlienLevel? level = chapter switch
        {
            1 => new AlienLevelOne(),
            2 => new AlienLevelTwo(),
            3 => new AlienLevelThree(),
            _ => null,
        };
        level?.Build(manager, lanes);
        return level;
    }

    /// <summary>Score a judged note earns: 2 for a best hit, 1 for a good one, nothing for a bad hit or a miss.</summary>
    public static int PointsFor(int grade) => Math.Clamp(grade, 0, 2);

    private void Build(AlienGameManager manager, List<LaneController> lanes)
    {
        NoteLanes = lanes;
        GameManager = manager;
        var row = GameEntry.Data.Cache.CurrGameAlienLevelEntity;
        NoteSpeed = row is { Beats: > 0 } ? row.Bpm / (float)row.Beats * 0.25f : 0f;
        RefreshInputOffset();
    }

    public virtual void InitLevel()
    {
        _onBeatFrame ??= OnBeatFrame;
        GameEntry.Event.BluetoothEvent.AddEventListener((ushort)BLEMessage.BeatFrame, _onBeatFrame);
    }

    public abstract void EnterLevel();

    public virtual void HandleLevelLogic()
    {
        var playing = GameManager.IsMusicPlaying;
        if (!HasEnter)
        {
            if (!playing) return;
            HasEnter = true;
        }
        if (playing)
            foreach (var lane in NoteLanes) lane.CheckSpawnNext();
        else HasEnter = false;
    }

    public virtual void ExitLevel() =>
        GameEntry.Event?.BluetoothEvent.RemoveEventListener((ushort)BLEMessage.BeatFrame, _onBeatFrame);

    /// <summary>A hit on the pad (the payload is not read; a device frame's arrival time is).</summary>
    public virtual void OnBeatFrame(byte[]? buffer)
    {
        var arrival = buffer is null ? Stage.Engine.Current.Time.UnscaledTime : GameEntry.Bluetooth.LastFrameTime;
        HitTime = (float)GameManager.MusicClock.TrackTimeAt(arrival) - InputOffset;
        GameManager.AlienPlayer?.AnimAttack();
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelCheckNoteHit);
    }

    /// <summary>Spawns a note of the level's note template on <paramref name="lane"/>; a missing template is logged and skipped.</summary>
    public virtual void CreateNote(NoteEvent noteEvent, LaneController lane)
    {
        var name = GameEntry.Data.Cache.CurrLevel?.NoteId ?? "";
        var template = GameManager.NoteTemplate(name);
        if (template is null)
        {
            GameEntry.LogError("note " + name + " 不存在");
            return;
        }
        GameEntry.Pool.SceneObjectSpawn(PoolId.Node, template, go =>
        {
            go.Transform.SetParent(lane.Transform, false);
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            go.Transform.Position = lane.TargetStartTrans!.Transform.Position;
            var note = go.GetComponent<AlienNote>();
            if (note is null)
            {
                GameEntry.LogError("note " + name + " has no AlienNote");
                GameEntry.Pool.SceneObjectDespawn(PoolId.Node, go);
                return;
            }
            if (note is EnemySnowman snowman)
            {
                snowman.IfWhite = lane.SnowmanWhite;
                snowman.Anim?.SetBool("white", lane.SnowmanWhite);
            }
            note.Init(noteEvent, lane, this);
            lane.AddNote(note);
        });
    }

    /// <summary>Adds <paramref name="score"/> to <see cref="Score"/>.</summary>
    public virtual void UpdateScore(int score) => Score += score;

    /// <summary>Counts a judged note and scores it.</summary>
    public void Judged(int grade)
    {
        GradeCounts[Math.Clamp(grade, 0, 2)]++;
        UpdateScore(PointsFor(grade));
    }

    /// <summary>0 below the goal, 2 at one and a half times it or more, else 1.</summary>
    public int Result => Score < GoalScore ? 0 : Score >= 1.5f * GoalScore ? 2 : 1;

    /// <summary>Opens the closing dialogue with the <see cref="Result"/>.</summary>
    public virtual void CompleteLevel()
    {
        Completed = true;
        var result = Result;
        var bag = (GameEntry.Pool.DequeueClassObject<BaseParams>() ?? new BaseParams()).Reset();
        bag.IntParam1 = 1;
        bag.IntParam2 = result;
        GameEntry.UI.OpenUIForm(UIFormId.UIAlienTalk, bag);
    }

    /// <summary>True when every lane has spawned and judged all its notes.</summary>
    public bool AllNotesJudged => NoteLanes.TrueForAll(l => l.pendingEventIdx >= l.laneEvents.Count && l.trackedNotes.Count == 0);
}
