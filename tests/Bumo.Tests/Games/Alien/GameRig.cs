using Bumo.Pad;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Games.Alien;

/// <summary>
/// A level scene on the headless host with every table loaded, the virtual pad linked (in class
/// mode once the scene starts), and helpers that strike the pad at music times and collect tips.
/// </summary>
internal sealed class GameRig : IDisposable
{
    /// <param name="level">The alien-level row to play.</param>
    /// <param name="row">A row of the test's own, played in the scene of <paramref name="level"/>.</param>
    /// <param name="inputOffsetMs">The stored input offset.</param>
    /// <param name="scene">Changes to the level's scene row (its note template).</param>
    /// <param name="app">A harness of the test's own (one pointed at a service).</param>
    public GameRig(int level = 1, Func<AlienLevelEntity, AlienLevelEntity>? row = null, float inputOffsetMs = 0, Action<LevelEntity>? scene = null, AppHarness? app = null)
    {
        Ui = new FormsApp(app ?? new AppHarness());
        Pad = App.Air.Add(new VirtualPad(App.Engine));
        var tables = GameEntry.DataTable.DataTableManager;
        tables.LoadDataTable();
        Assert.True(App.Driver.StepUntil(() => tables.AlienLevel.GetList().Count > 0 && tables.Level.GetList().Count > 0 && tables.Rhythmic.GetList().Count > 0 && tables.FlappyBird.GetList().Count > 0, 10), App.LogText);
        Connect();
        if (inputOffsetMs != 0) GameEntry.Data.Setting.InputOffsetMs = inputOffsetMs;
        var cache = GameEntry.Data.Cache;
        cache.CurrGameType = GameType.Alien;
        var entity = tables.AlienLevel.Get(level)!;
        cache.CurrGameAlienLevelEntity = row is null ? entity : row(entity);
        var levelRow = tables.Level.Get(entity.SceneId)!;
        scene?.Invoke(levelRow);
        cache.CurrLevel = levelRow;
        GameEntry.Event.CommonEvent.AddEventListener(GameEventId.GameAlienLevelShowTip, p => Tips.Add((App.Engine.Time.UnscaledTime, ((BaseParams)p!).IntParam1)));
        App.Engine.Scenes.LoadSceneAsync(levelRow.SceneId);
        Assert.True(App.Driver.StepUntil(() => AlienGameManager.Instance?.level is not null || App.Engine.Scenes.GetSceneByName(levelRow.SceneId) is not null, 5), App.LogText);
        App.Step(2);
    }

    public FormsApp Ui { get; }
    public AppHarness App => Ui.App;
    public VirtualPad Pad { get; }
    public AlienGameManager Manager => AlienGameManager.Instance ?? throw new InvalidOperationException("no level running\n" + App.LogText);
    public AlienLevel Level => Manager.level ?? throw new InvalidOperationException("no level built");

    /// <summary>Every tip raised: engine time and grade.</summary>
    public List<(double Time, int Grade)> Tips { get; } = new();

    /// <summary>A copy of <paramref name="e"/> with another tempo, beat count and figures.</summary>
    public static AlienLevelEntity Row(AlienLevelEntity e, int bpm, int beats, string levelData, float delay) => new()
    {
        Id = e.Id, Chapter = e.Chapter, Section = e.Section, SceneId = e.SceneId, Delay = delay, Bpm = bpm, Beats = beats,
        Time = e.Time, Img = e.Img, Music = e.Music, Rhythm = e.Rhythm, LevelData = levelData,
    };

    /// <summary>Starts the music as the closing line of the dialogue does, and waits until it plays.</summary>
    public void StartMusic()
    {
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelStart);
        Assert.True(App.Driver.StepUntil(() => Manager.IsMusicPlaying, 5), App.LogText);
    }

    /// <summary>Strikes the pad at music time <paramref name="musicTime"/> (seconds), as the clock runs now.</summary>
    public void StrikeAt(double musicTime) => Pad.StrikeAt(Manager.MusicClock.EngineTimeOf(musicTime));

    /// <summary>Steps until the music reaches <paramref name="musicTime"/>.</summary>
    public void RunTo(double musicTime) =>
        Assert.True(App.Driver.StepUntil(() => Level.CurrSampleTime >= musicTime, musicTime + 5), App.LogText);

    /// <summary>Every lane's notes on screen now.</summary>
    public AlienNote[] NotesOnLanes => Level.NoteLanes.SelectMany(l => l.trackedNotes).ToArray();

    private void Connect()
    {
        var link = GameEntry.Bluetooth;
        link.BluetoothName = Pad.Name;
        link.BluetoothAddress = Pad.Address;
        link.Connect(null);
        Assert.True(App.Driver.StepUntil(() => link.IsConnected, 5), App.LogText);
        App.StepSeconds(0.2);
    }

    public void Dispose() => Ui.Dispose();
}
