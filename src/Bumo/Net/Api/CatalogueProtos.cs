/*
 * Posts the requests for messages, music, ranking, statistics and the store. The caller sets the
 * fields and calls Send; requests that need only the user go through WebProtoSender.PostUser, the
 * others fill a dictionary and call WebProtoSender.Post. The dictionary keys are the wire names,
 * so renaming a field is harmless to the service while changing a key is not. The statistics row
 * is the special case: it shares helpers with the practice and homework records and can be sent
 * quietly with a key against double storing.
 */
namespace OrvFramework;

public struct MessageContactwayProto : WebProto
{
    public const string Api = "/api_v2/message/contactway";
    public int UserId;

    /// <summary>
    /// PostUser takes the path and the user id and spares this request a dictionary of its own; a
    /// second parameter would mean changing to the TakeDict and Post form used below.
    /// </summary>
    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}

public struct MessageListProto : WebProto
{
    public const string Api = "/api_v2/message/list";
    public int UserId;

    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}

/// <summary>A music list; the last field's name is all lower case on the wire.</summary>
public struct MusicListProto : WebProto
{
    public const string Api = "/api_v2/music/list";
    public int UserId;
    public int Type;
    public int level;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["Type"] = Type;
        // The key's case matters: "Level" would be a different key from the one the service is
        // sent now.
        dict["level"] = level;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct MusicSearchProto : WebProto
{
    public const string Api = "/api_v2/music/search";
    public int UserId;
    public string? MusicInfo;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["MusicInfo"] = MusicInfo;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct MusicInfoProto : WebProto
{
    public const string Api = "/api_v2/music/info";
    public int UserId;
    public int MusicId;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["MusicId"] = MusicId;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct MusicFavoriteProto : WebProto
{
    public const string Api = "/api_v2/music/favorite";
    public int UserId;
    public int MusicId;
    /// <summary>
    /// Holds the wanted state and not a toggle, so the caller sets it for both directions; left
    /// unset it is sent as false.
    /// </summary>
    public bool IsFavorite;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["MusicId"] = MusicId;
        // Goes in as a bool, whereas RetMusicInfoProto reads the flag back from the text "1".
        dict["IsFavorite"] = IsFavorite;
        WebProtoSender.Post(Api, dict, callback);
    }
}

/// <summary>The ranking by practice time; the ranking screen asks for 30 rows.</summary>
public struct RankingUserProto : WebProto
{
    public const string Api = "/api_v2/ranking/user";
    public int UserId;
    /// <summary>
    /// Has no default here: a caller that leaves it unset asks with a count of 0.
    /// </summary>
    public int Count;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["Count"] = Count;
        WebProtoSender.Post(Api, dict, callback);
    }
}

/// <summary>The statistics list; <see cref="UtcOffset"/> (minutes east of UTC) tells the service where the user's days begin.</summary>
public struct StatisticsRecordProto : WebProto
{
    public const string Api = "/api_v2/statistics/record";
    public int UserId;
    /// <summary>
    /// A zone two hours ahead of UTC is 120, one five and a half hours ahead is 330, and one five
    /// hours behind is -300.
    /// </summary>
    public int UtcOffset;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["UtcOffset"] = UtcOffset;
        WebProtoSender.Post(Api, dict, callback);
    }
}

/// <summary>One statistics row; the path and the float field are spelt as the service knows them.</summary>
public struct StatisticsRecordaddProto : WebProto
{
    public const string Api = "/api_v2/statistics/recoredadd";
    public int UserId;
    public int Beats;
    public int Rhythm;
    public int Bpm;
    public int Count;
    public int Time;
    public int EarlyCount;
    public int LateCount;
    public int RightCount;
    public int MissCount;
    public float Accruacy;

    /// <summary>Sent without the network-wait form (the record outbox, which nobody waits for).</summary>
    public bool Quiet;

    /// <summary>The sender's key of this session, so a resend after a lost reply is stored once; none when null.</summary>
    public string? RecordKey;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        // The nine counts are all ints matched by position, so two swapped arguments would compile
        // and record wrong figures. The practice and homework records call the same helper in the
        // same order.
        WebProtoSender.PracticeCounts(dict, Beats, Rhythm, Bpm, Count, Time, EarlyCount, LateCount, RightCount, MissCount);
        // Added outside PracticeCounts because the key differs: the practice and homework records
        // send this value as "Accuracy".
        dict["Accruacy"] = Accruacy;
        // A resend must carry the same key as the first attempt; a new key would make the service
        // see another session.
        WebProtoSender.RecordKey(dict, RecordKey);
        // Post's last argument says whether to show the wait form, hence the negation: an unset
        // Quiet gives true and shows it, Quiet set to true gives false.
        WebProtoSender.Post(Api, dict, callback, !Quiet);
    }
}

public struct StoreListProto : WebProto
{
    public const string Api = "/api_v2/store/list";
    public int UserId;
    public int Type;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["Type"] = Type;
        WebProtoSender.Post(Api, dict, callback);
    }
}

/// <summary>
/// Sends no price, only which goods are wanted; the balance after the purchase comes back in
/// RetStoreBuyProto.Score.
/// </summary>
public struct StoreBuyProto : WebProto
{
    public const string Api = "/api_v2/store/buy";
    public int UserId;
    public int CargoId;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["CargoId"] = CargoId;
        WebProtoSender.Post(Api, dict, callback);
    }
}
