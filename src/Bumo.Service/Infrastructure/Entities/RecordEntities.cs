namespace Bumo.Service.Infrastructure.Entities;

/// <summary>One played level of a game. Times are Unix seconds.</summary>
public sealed class GameRecord
{
    public int Id { get; set; }
    public int AccountId { get; set; }
    public int GameId { get; set; }
    public int LevelId { get; set; }
    public int LevelScore { get; set; }
    public bool LevelPass { get; set; }
    public long AddedAt { get; set; }
}

public enum RecordKind
{
    Practice = 1,
    Work = 2,
    Statistics = 3,
}

/// <summary>One session on the pad (free practice, homework or a statistics upload); Time in seconds.</summary>
public sealed class PracticeRecord
{
    public int Id { get; set; }
    public int AccountId { get; set; }
    public RecordKind Kind { get; set; }
    public int? WorkId { get; set; }
    public int Beats { get; set; }
    public int Rhythm { get; set; }
    public int Bpm { get; set; }
    public int Count { get; set; }
    public int Time { get; set; }
    public int EarlyCount { get; set; }
    public int LateCount { get; set; }
    public int RightCount { get; set; }
    public int MissCount { get; set; }
    public float Accuracy { get; set; }
    public long AddedAt { get; set; }

    /// <summary>The sender's own key for this session, so a resent upload is stored once; null when it gave none.</summary>
    public string? ClientKey { get; set; }
}

public sealed class OwnedCargo
{
    public int AccountId { get; set; }
    public int CargoId { get; set; }
    public long BoughtAt { get; set; }
}

/// <summary>A homework assignment given to one account.</summary>
public sealed class AccountWork
{
    public int AccountId { get; set; }
    public int WorkId { get; set; }
    public bool Passed { get; set; }
}

public sealed class Favorite
{
    public int AccountId { get; set; }
    public int MusicId { get; set; }
}
