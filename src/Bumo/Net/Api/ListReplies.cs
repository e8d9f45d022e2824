/*
 * Reads the replies of list queries into a count and a typed list, with totals or a current choice
 * where the reply has them. Each GetEntity gets the payload object from ReplyJson.Query, reads the
 * count by name and passes it to ReplyJson.Items, which builds the list; the count therefore has
 * to be read first. onComplete runs even when there is no payload. These replies have no success
 * flag, so a null list is the receiver's sign that nothing was read. Music list and music search
 * share ReadMusic.
 */
namespace OrvFramework;

// Replies of list queries. The payload puts its item objects first, in list order, and the counts
// after them: items are taken by position, so a payload that starts with its count cannot be read.
// An empty payload leaves the list null; a count of 0 gives an empty list.

public struct RetGameListProto
{
    public int GameCount;
    /// <summary>
    /// Null and empty mean different things: null when no payload was read, empty when the service
    /// answered with a count of 0. Receivers need a null check before looping.
    /// </summary>
    public List<GameItem>? GameList;

    public static void GetEntity(string? value, BaseAction<RetGameListProto>? onComplete)
    {
        var ret = new RetGameListProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.GameCount = ReplyJson.Int(o, "GameCount");
            // For a payload of three game objects followed by a "GameCount" of 3, the count is
            // found by name and the first three members become the list. A new member placed ahead
            // of the objects would shift them and break this.
            ret.GameList = ReplyJson.Items<GameItem>(o, ret.GameCount);
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetGameDetailProto
{
    public int LevelCount;
    public List<LevelItem>? LevelList;

    public static void GetEntity(string? value, BaseAction<RetGameDetailProto>? onComplete)
    {
        var ret = new RetGameDetailProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.LevelCount = ReplyJson.Int(o, "LevelCount");
            // LevelItem's field names are the JSON member names, so renaming one there would leave
            // it unfilled here.
            ret.LevelList = ReplyJson.Items<LevelItem>(o, ret.LevelCount);
        }
        onComplete?.Invoke(ret);
    }
}

/// <summary>Game records with their totals; times in seconds.</summary>
public struct RetGameRecordProto
{
    public long TotalCount;
    public long TotalTime;
    public int RecordCount;
    public List<GameRecord>? RecordList;

    public static void GetEntity(string? value, BaseAction<RetGameRecordProto>? onComplete)
    {
        var ret = new RetGameRecordProto();
        if (ReplyJson.Query(value) is { } o)
        {
            // The totals are taken as the service sends them and not summed from RecordList, so
            // the two need not agree if the list holds only some of the records. They are found by
            // name, and their order among themselves does not matter as long as they follow the
            // items.
            ret.TotalCount = ReplyJson.Long(o, "TotalCount");
            ret.TotalTime = ReplyJson.Long(o, "TotalTime");
            ret.RecordCount = ReplyJson.Int(o, "RecordCount");
            ret.RecordList = ReplyJson.Items<GameRecord>(o, ret.RecordCount);
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetGameWorklistProto
{
    public int WorkCount;
    public List<WorkItem>? WorkList;

    public static void GetEntity(string? value, BaseAction<RetGameWorklistProto>? onComplete)
    {
        var ret = new RetGameWorklistProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.WorkCount = ReplyJson.Int(o, "WorkCount");
            ret.WorkList = ReplyJson.Items<WorkItem>(o, ret.WorkCount);
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetMessageListProto
{
    public int MessageCount;
    /// <summary>
    /// Items are found by position, so this field's name need not match anything on the wire; only
    /// the count's name must.
    /// </summary>
    public List<MessageItem>? CurrMessageList;

    public static void GetEntity(string? value, BaseAction<RetMessageListProto>? onComplete)
    {
        var ret = new RetMessageListProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.MessageCount = ReplyJson.Int(o, "MessageCount");
            ret.CurrMessageList = ReplyJson.Items<MessageItem>(o, ret.MessageCount);
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetMusicListProto
{
    public int MusicCount;
    public List<MusicItem>? MusicList;

    public static void GetEntity(string? value, BaseAction<RetMusicListProto>? onComplete)
    {
        var ret = new RetMusicListProto();
        (ret.MusicCount, ret.MusicList) = ReadMusic(value);
        onComplete?.Invoke(ret);
    }

    /// <summary>The members shared with the search reply.</summary>
    internal static (int Count, List<MusicItem>? List) ReadMusic(string? value)
    {
        // No payload gives a count of 0 with a null list, the same result the other list replies
        // get from their untouched fields.
        if (ReplyJson.Query(value) is not { } o) return (0, null);
        var count = ReplyJson.Int(o, "MusicCount");
        // The local count serves twice, as the number of items to take and as the count returned,
        // so the receiver sees the figure the list was built with.
        return (count, ReplyJson.Items<MusicItem>(o, count));
    }
}

public struct RetMusicSearchProto
{
    public int MusicCount;
    public List<MusicItem>? MusicList;

    public static void GetEntity(string? value, BaseAction<RetMusicSearchProto>? onComplete)
    {
        // Only the request differs from the music list's, so a member added to one reply's reading
        // belongs in ReadMusic, and its tuple has to grow in both callers.
        var ret = new RetMusicSearchProto();
        (ret.MusicCount, ret.MusicList) = RetMusicListProto.ReadMusic(value);
        onComplete?.Invoke(ret);
    }
}

public struct RetRankingUserProto
{
    public int RankingCount;
    public List<RankingItem>? CurrRankingList;

    public static void GetEntity(string? value, BaseAction<RetRankingUserProto>? onComplete)
    {
        var ret = new RetRankingUserProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.RankingCount = ReplyJson.Int(o, "RankingCount");
            // The list keeps the payload's order and is not sorted here; a row's place is in
            // RankingItem.Ranking.
            ret.CurrRankingList = ReplyJson.Items<RankingItem>(o, ret.RankingCount);
        }
        onComplete?.Invoke(ret);
    }
}

/// <summary>Statistics rows with their totals, read like the game records.</summary>
public struct RetStatisticsRecordProto
{
    /// <summary>
    /// A long, as is TotalTime, while the number of rows is an int, the type ReplyJson.Items is
    /// given.
    /// </summary>
    public long TotalCount;
    public long TotalTime;
    public int RecordCount;
    public List<StatistiscRecord>? CurrRecordList;

    /// <summary>Seconds practised on each of the last days, oldest first, today last; null from a service that does not send them.</summary>
    public long[]? DayTime;

    public static void GetEntity(string? value, BaseAction<RetStatisticsRecordProto>? onComplete)
    {
        var ret = new RetStatisticsRecordProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.TotalCount = ReplyJson.Long(o, "TotalCount");
            ret.TotalTime = ReplyJson.Long(o, "TotalTime");
            ret.RecordCount = ReplyJson.Int(o, "RecordCount");
            ret.CurrRecordList = ReplyJson.Items<StatistiscRecord>(o, ret.RecordCount);
            // Unlike the members above, this one may be missing, and null then tells the receiver
            // to do without it. The values 600, 0, 1200 mean ten minutes two days ago, nothing
            // yesterday and twenty minutes today, so today is read from the last index and not
            // from a fixed one.
            ret.DayTime = ReplyJson.OptionalLongs(o, "DayTime");
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetStoreListProto
{
    public int CargoCount;
    public List<CargoItem>? CargoList;

    public static void GetEntity(string? value, BaseAction<RetStoreListProto>? onComplete)
    {
        var ret = new RetStoreListProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.CargoCount = ReplyJson.Int(o, "CargoCount");
            ret.CargoList = ReplyJson.Items<CargoItem>(o, ret.CargoCount);
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetUserBgProto
{
    /// <summary>
    /// An id to be matched against BgItem.BgId, not an index into BgList; it is 0 when no payload
    /// was read.
    /// </summary>
    public int CurrentBgId;
    public int BgCount;
    public List<BgItem>? BgList;

    public static void GetEntity(string? value, BaseAction<RetUserBgProto>? onComplete)
    {
        var ret = new RetUserBgProto();
        if (ReplyJson.Query(value) is { } o)
        {
            // Found by name, but like the count it has to stand after the background objects in
            // the payload, or Items would meet it in an item's place.
            ret.CurrentBgId = ReplyJson.Int(o, "CurrentBgId");
            ret.BgCount = ReplyJson.Int(o, "BgCount");
            ret.BgList = ReplyJson.Items<BgItem>(o, ret.BgCount);
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetUserPetProto
{
    /// <summary>
    /// Works as CurrentBgId does for backgrounds: match it against PetItem.PetId, and expect 0 when
    /// no payload was read.
    /// </summary>
    public int CurrentPetId;
    public int PetCount;
    public List<PetItem>? PetList;

    public static void GetEntity(string? value, BaseAction<RetUserPetProto>? onComplete)
    {
        var ret = new RetUserPetProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.CurrentPetId = ReplyJson.Int(o, "CurrentPetId");
            ret.PetCount = ReplyJson.Int(o, "PetCount");
            ret.PetList = ReplyJson.Items<PetItem>(o, ret.PetCount);
        }
        onComplete?.Invoke(ret);
    }
}
