namespace OrvFramework;

/// <summary>A rhythm-game level: its rule set, tempo, music and one rhythm figure per beat.</summary>
public sealed class AlienLevelEntity : DataTableEntityBase
{
    private List<int>? _rhythms;
    private List<Note>? _notes;
    private List<float>? _levelDetal;

    /// <summary>Chapter 1, 2 or 3; selects the level's rule set.</summary>
    public int Chapter;

    public int Section;

    /// <summary>Id of the <see cref="LevelEntity"/> that holds the scene.</summary>
    public int SceneId;

    /// <summary>Seconds from the start of the music to beat 0.</summary>
    public float Delay;

    /// <summary>Tempo in beats per minute.</summary>
    public int Bpm;

    /// <summary>Beat count; with <see cref="Bpm"/> it sets the note speed.</summary>
    public int Beats;

    /// <summary>Length of the level (not read by the app).</summary>
    public int Time;

    public string Img = "";

    /// <summary>Name of the background music.</summary>
    public string Music = "";

    /// <summary>Integers separated by "," (not read by the app).</summary>
    public string Rhythm = "";

    /// <summary>One <see cref="Note"/> value per beat, separated by "-"; 0 is a silent beat.</summary>
    public string LevelData = "";

    /// <summary>The integers of <see cref="Rhythm"/>; pieces that are not integers read as 0.</summary>
    public List<int> Rhythms => _rhythms ??= TableText.Ints(Rhythm, ',', 0);

    /// <summary>One figure per beat from <see cref="LevelData"/>; a piece that is not a figure is a silent beat, so later beats keep their place.</summary>
    public List<Note> Notes => _notes ??= TableText.Ints(LevelData, '-', 0)
        .ConvertAll(v => v is >= (int)Note.None and <= (int)Note.BehindDotted ? (Note)v : Note.None);

    /// <summary>The hit times of the level in seconds (see <see cref="ComputeLevelDetal"/>) with the loaded <c>Rhythmic</c> table; built once and kept.</summary>
    public List<float> LevelDetal => _levelDetal ??= ComputeLevelDetal(GameEntry.DataTable.DataTableManager.Rhythmic);

    /// <summary>
    /// The absolute times of every note: for each beat i with a figure, Delay + (onset + i) × 60 / Bpm,
    /// in single precision. Beats whose figure has no row in <paramref name="rhythmic"/> are silent;
    /// a tempo of 0 or less gives no notes. Caches the result as <see cref="LevelDetal"/>.
    /// </summary>
    public List<float> ComputeLevelDetal(RhythmicDBModel rhythmic)
    {
        var times = new List<float>();
        if (Bpm > 0)
        {
            var secondsPerBeat = 60f / Bpm;
            var notes = Notes;
            for (var i = 0; i < notes.Count; i++)
            {
                if (notes[i] == Note.None) continue;
                var figure = rhythmic.Get((int)notes[i]);
                if (figure is null) continue;
                foreach (var onset in figure.RhythmicData) times.Add(Delay + (onset + (float)i) * secondsPerBeat);
            }
        }
        _levelDetal = times;
        return times;
    }
}

/// <summary>The rhythm-game levels ("AlienLevel").</summary>
public sealed class AlienLevelDBModel : DataTableDBModelBase<AlienLevelDBModel, AlienLevelEntity>
{
    public override string DataTableName => "AlienLevel";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new AlienLevelEntity
    {
        Id = ms.ReadInt(),
        Chapter = ms.ReadInt(),
        Section = ms.ReadInt(),
        SceneId = ms.ReadInt(),
        Delay = ms.ReadFloat(),
        Bpm = ms.ReadInt(),
        Beats = ms.ReadInt(),
        Time = ms.ReadInt(),
        Img = ms.ReadUTF8String(),
        Music = ms.ReadUTF8String(),
        Rhythm = ms.ReadUTF8String(),
        LevelData = ms.ReadUTF8String(),
    });
}
