using System.Collections;
using System.Numerics;
using Stage;
using Stage.Audio;
using Stage.Input;
using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// The running level's manager, one per level scene: class mode on the pad while the scene lives,
/// the start form, the level's rules by chapter, the space key as a hit, the music's clock, and the
/// level's end once its notes are judged and its music has finished.
/// </summary>
public sealed class AlienGameManager : OrvOtherComponent, IUpdateComponent
{
    private OnCommonActionHandler? _onLevelStart;
    private Template? _noteTemplate;
    private string? _noteTemplateName;
    private int _clockFrame = -1;
    private bool _musicSeen;

    /// <summary>The manager of the running level; null when no level scene is open.</summary>
    public static AlienGameManager? Instance { get; private set; }

    /// <summary>The player actor; set in the scene.</summary>
    public AlienPlayer? AlienPlayer;

    /// <summary>The scene's lanes, in order; set in the scene.</summary>
    public List<LaneController> laneControllers = new();

    /// <summary>Shown where a note was hit (grade 1 or 2) and where one was missed or hit badly; set in the scene.</summary>
    public Template? HitEffect, MissEffect;

    public AlienLevel? level;
    public bool isStart, isEnd;

    private readonly TrackClock _musicClock = new(Engine.Current.Time);

    /// <summary>The background track's position, taken once per frame whoever reads it first.</summary>
    public TrackClock MusicClock
    {
        get
        {
            var frame = Engine.Current.Time.FrameCount;
            if (_clockFrame != frame)
            {
                _clockFrame = frame;
                _musicClock.Source = GameEntry.Audio?.AudioManager.AudioBackGround.AudioSource;
                _musicClock.ProcessFrame();
            }
            return _musicClock;
        }
    }

    /// <summary>True while the background player plays this level's own track (not one still fading out).</summary>
    public bool IsMusicPlaying
    {
        get
        {
            var clock = MusicClock;
            var name = GameEntry.Data.Cache.CurrGameAlienLevelEntity?.Music;
            return clock.IsRunning && clock.Source?.Clip is { } clip && name is not null
                && string.Equals(clip.Name, Path.GetFileNameWithoutExtension(name), StringComparison.OrdinalIgnoreCase);
        }
    }

    protected override void OnAwake()
    {
        Instance = this;
        GameEntry.Bluetooth?.MetronomeCtrl(ConrolByte.CtrlClassModeStart, null, true);
    }

    protected override void OnStart()
    {
        // Built outside the app (a template check) there is no game to run.
        if (GameEntry.Event is null || GameEntry.Data is null) return;
        _onLevelStart ??= OnLevelStart;
        GameEntry.Event.CommonEvent.AddEventListener(GameEventId.GameAlienLevelStart, _onLevelStart);
        StartCoroutine(OpenStartForm());
        LoadNoteTemplate();
        var row = GameEntry.Data.Cache.CurrGameAlienLevelEntity;
        level = row is null ? null : AlienLevel.Create(row.Chapter, this, laneControllers);
        level?.InitLevel();
        GameEntry.RegisterUpdateComponent(this);
    }

    /// <summary>Every frame, ahead of the notes (which register later): the space key, spawning, the level's end.</summary>
    public void OnUpdate()
    {
        if (Engine.Current.Input.WasReleasedThisFrame(Key.Space))
            GameEntry.Event.BluetoothEvent.Dispatch((ushort)BLEMessage.BeatFrame);
        if (level is null) return;
        level.HandleLevelLogic();
        if (IsMusicPlaying)
        {
            _musicSeen = true;
            GameEntry.Data.Cache.CurrPlayTime += (float)Math.Max(0, MusicClock.ElapsedFrameTime);
        }
        else if (_musicSeen && !level.Completed) FinishLevel(level);
    }

    protected override void OnBeforeDestroy()
    {
        GameEntry.RemoveUpdateComponent(this);
        GameEntry.Bluetooth?.MetronomeCtrl(ConrolByte.CtrlClassModeStop, null, true);
        GameEntry.Event?.CommonEvent.RemoveEventListenr(GameEventId.GameAlienLevelStart, _onLevelStart);
        level?.ExitLevel();
        // The level's music must not play on over the menu.
        if (_musicSeen || level?.HasEnter == true) GameEntry.Audio?.StopBGM();
        if (Instance == this) Instance = null;
    }

    /// <summary>The note template of <paramref name="name"/> once loaded; null when it does not exist.</summary>
    public Template? NoteTemplate(string name) => name == _noteTemplateName ? _noteTemplate : null;

    /// <summary>Shows the hit or miss effect of <paramref name="grade"/> at <paramref name="position"/>.</summary>
    public void ShowJudgement(Vector3 position, int grade)
    {
        var template = grade >= 1 ? HitEffect : MissEffect;
        if (template is null || GameEntry.Pool is null) return;
        GameEntry.Pool.SceneObjectSpawn(PoolId.Node, template, go =>
        {
            go.Transform.SetParent(Transform, false);
            go.Transform.Position = position;
            go.GetComponent<NoteEffect>()?.Play();
        });
    }

    // The last level's title card may still be closing (a level chosen from it); an open request would be dropped.
    private static IEnumerator OpenStartForm()
    {
        while (GameEntry.UI.UIManager.IsExists(UIFormId.UIAlienStart)) yield return null;
        GameEntry.UI.OpenUIForm(UIFormId.UIAlienStart);
    }

    private void OnLevelStart(object? userData)
    {
        // Said again: a screen visited from the title card (the calibration) takes the pad out of class mode when it closes.
        GameEntry.Bluetooth?.MetronomeCtrl(ConrolByte.CtrlClassModeStart, null, true);
        level?.RefreshInputOffset();
        level?.EnterLevel();
        GameEntry.UI.OpenUIForm(UIFormId.UIGameTip);
    }

    // Notes spawn inside a frame; their template must be in hand before the music starts.
    private void LoadNoteTemplate()
    {
        var name = GameEntry.Data.Cache.CurrLevel?.NoteId;
        if (string.IsNullOrEmpty(name)) return;
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.GamePrefab, name, t =>
        {
            _noteTemplateName = name;
            _noteTemplate = t;
        });
    }

    // The music has ended: notes it left on the lanes (a track shorter than its notes) count as missed.
    private static void FinishLevel(AlienLevel level)
    {
        foreach (var lane in level.NoteLanes)
        {
            while (lane.trackedNotes.TryDequeue(out var note)) note.OnHit(0);
            for (; lane.pendingEventIdx < lane.laneEvents.Count; lane.pendingEventIdx++) level.Judged(0);
        }
        level.CompleteLevel();
    }
}
