namespace OrvFramework;

// The item records of the list replies. Each is filled from one JSON object by member names, so
// the members are typed: integers come as JSON numbers, flags as booleans, texts as strings.
// GameItem (of the game list) lives with the data stores, which keep the current game.

/// <summary>A level of a game's detail reply.</summary>
public struct LevelItem
{
    public int LevelId;
    public int LevelScore;
    public bool LevelPass;
}

/// <summary>A game record: counts of the run; times in seconds, <see cref="RecordAddTime"/> in Unix seconds.</summary>
public struct GameRecord
{
    public int RecordId;
    public int RecordBeats;
    public int RecordRhythm;
    public int RecordBpm;
    public long RecordCount;
    public long RecordTime;
    public float RecordAccuracy;
    public long RecordAddTime;
}

/// <summary>A homework assignment.</summary>
public struct WorkItem
{
    public int WorkId;
    public int WorkBeats;
    public int WorkBpm;
    public int WorkRhythm;
    public int WorkTime;
    public bool WorkPass;
    public string? WorkBg;
    /// <summary>Accuracy (percent) a session needs to pass it; 0 from a service that does not say.</summary>
    public float WorkPassMark;
}

public struct MessageItem
{
    public int MessageId;
    public string? Title;
    public string? Content;
}

/// <summary>A track of the two music lists; <see cref="IsLock"/> is false from a service that does not send it.</summary>
public struct MusicItem
{
    public int MusicId;
    public bool IsNew;
    /// <summary>Still closed to this account: it opens when the account binds a pad's code.</summary>
    public bool IsLock;
}

/// <summary>A row of the ranking; <see cref="Time"/> is the practice time it is ranked by.</summary>
public struct RankingItem
{
    public string? OpenId;
    public string? NickName;
    public string? ImgHead;
    public int Ranking;
    public int Time;
}

/// <summary>A statistics row (the member name <see cref="Accruacy"/> is the wire's).</summary>
public struct StatistiscRecord
{
    public int Id;
    public int Beats;
    public int Rhythm;
    public int Bpm;
    public long Count;
    public long Time;
    public float Accruacy;
    /// <summary>When the session was added, in Unix seconds; 0 from a service that does not say.</summary>
    public long AddedAt;
}

/// <summary>Goods of the store; <see cref="CargoPrice"/> in points.</summary>
public struct CargoItem
{
    public int CargoId;
    public string? CargoName;
    public string? CargoDesc;
    public string? CargoImg;
    public int CargoPrice;
    public bool CargoOwned;
}

/// <summary>A home background.</summary>
public struct BgItem
{
    public int BgId;
    public string? BgName;
    public string? ImgBg;
    public bool Owned;
}

/// <summary>A home character.</summary>
public struct PetItem
{
    public int PetId;
    public string? PetName;
    public string? ImgPet;
    public bool Owned;
}

/// <summary>A row the statistics screen shows; not part of the wire format.</summary>
public sealed class StatisticsItemData
{
    public int Beats;
    public int Bpm;
    public int Rhythm;
    public int Count;
    public int Time;
    public float Accuracy;
}
