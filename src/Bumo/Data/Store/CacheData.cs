namespace OrvFramework;

/// <summary>The session's scratch data: practice settings and the current game selection.</summary>
public sealed class CacheData
{
    public const Meter DefaultMeter = Meter.OneFour;
    public const Note DefaultNote = Note.Crotchet;
    public const int DefaultBpm = 60;

    /// <summary>Practice meter.</summary>
    public Meter Meter = DefaultMeter;

    /// <summary>Practice rhythm figure.</summary>
    public Note Note = DefaultNote;

    /// <summary>Practice tempo in beats per minute.</summary>
    public int Bpm = DefaultBpm;

    /// <summary>The speed trainer's choices (off by default).</summary>
    public readonly SpeedTrainerSettings Trainer = new();

    /// <summary>Play time (seconds) the game-tip screen looks its tip up with.</summary>
    public float CurrPlayTime;

    /// <summary>Settings copied from a <c>FlappyBird</c> row by <see cref="UpdateLevelInfo"/>; null before.</summary>
    public FlappyBirdData? CurrFlappyBirdData;

    public GameType CurrGameType = GameType.None;

    /// <summary>The current game; its <c>GameProgress</c> is the <c>AlienLevel</c> id to play next.</summary>
    public GameItem CurrGameItem;

    /// <summary>Rhythm-game level being played.</summary>
    public AlienLevelEntity? CurrGameAlienLevelEntity;

    /// <summary>Scene row of that level.</summary>
    public LevelEntity? CurrLevel;

    public int TalkId;
    public int Chapter = 1;
    public int Section = 1;

    /// <summary>Chosen home background.</summary>
    public int BgId;

    /// <summary>Chosen home role.</summary>
    public int RoleId;

    /// <summary>Copies the row's beat, figure and tempo into <see cref="CurrFlappyBirdData"/>, creating it when absent.</summary>
    public void UpdateLevelInfo(FlappyBirdEntity entity)
    {
        CurrFlappyBirdData ??= new FlappyBirdData();
        CurrFlappyBirdData.Beat = entity.Beat;
        CurrFlappyBirdData.Note = entity.Note;
        CurrFlappyBirdData.BPM = entity.BPM;
    }

    /// <summary>Restores the practice defaults (meter 1/4, crotchet, 60 per minute, the speed trainer off); called on log-out.</summary>
    public void Clear()
    {
        Meter = DefaultMeter;
        Note = DefaultNote;
        Bpm = DefaultBpm;
        Trainer.Reset();
    }

    /// <summary>The same as <see cref="Clear"/>.</summary>
    public void Dispose() => Clear();
}
