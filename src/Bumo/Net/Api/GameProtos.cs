namespace OrvFramework;

public struct GameListProto : WebProto
{
    public const string Api = "/api_v2/game/list";
    public int UserId;

    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}

public struct GameDetailProto : WebProto
{
    public const string Api = "/api_v2/game/detail";
    public int UserId;
    public int GameId;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["GameId"] = GameId;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct GameRecordProto : WebProto
{
    public const string Api = "/api_v2/game/record";
    public int UserId;

    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}

/// <summary>The result of one game level.</summary>
public struct GameRecordaddProto : WebProto
{
    public const string Api = "/api_v2/game/recordadd";
    public int UserId;
    public int GameId;
    public int LevelId;
    public int LevelScore;
    public bool LevelPass;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["GameId"] = GameId;
        dict["LevelId"] = LevelId;
        dict["LevelScore"] = LevelScore;
        dict["LevelPass"] = LevelPass;
        WebProtoSender.Post(Api, dict, callback);
    }
}

/// <summary>The practice records; its reply has no reader of its own.</summary>
public struct GameRecordpracticeProto : WebProto
{
    public const string Api = "/api_v2/game/recordpractice";
    public int UserId;

    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}

/// <summary>One practice run's counts.</summary>
public struct GameRecordpracticeaddProto : WebProto
{
    public const string Api = "/api_v2/game/recordpracticeadd";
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
    public float Accuracy;

    /// <summary>Sent without the network-wait form (the record outbox, which nobody waits for).</summary>
    public bool Quiet;

    /// <summary>The sender's key of this session, so a resend after a lost reply is stored once; none when null.</summary>
    public string? RecordKey;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        WebProtoSender.PracticeCounts(dict, Beats, Rhythm, Bpm, Count, Time, EarlyCount, LateCount, RightCount, MissCount);
        dict["Accuracy"] = Accuracy;
        WebProtoSender.RecordKey(dict, RecordKey);
        WebProtoSender.Post(Api, dict, callback, !Quiet);
    }
}

/// <summary>One homework run's counts, for the homework <see cref="OperationId"/>.</summary>
public struct GameRecordworkaddProto : WebProto
{
    public const string Api = "/api_v2/game/recordworkadd";
    public int UserId;
    public int OperationId;
    public int Beats;
    public int Rhythm;
    public int Bpm;
    public int Count;
    public int Time;
    public int EarlyCount;
    public int LateCount;
    public int RightCount;
    public int MissCount;
    public float Accuracy;

    /// <summary>Sent without the network-wait form (the record outbox, which nobody waits for).</summary>
    public bool Quiet;

    /// <summary>The sender's key of this session, so a resend after a lost reply is stored once; none when null.</summary>
    public string? RecordKey;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["OperationId"] = OperationId;
        WebProtoSender.PracticeCounts(dict, Beats, Rhythm, Bpm, Count, Time, EarlyCount, LateCount, RightCount, MissCount);
        dict["Accuracy"] = Accuracy;
        WebProtoSender.RecordKey(dict, RecordKey);
        WebProtoSender.Post(Api, dict, callback, !Quiet);
    }
}

public struct GameWorklistProto : WebProto
{
    public const string Api = "/api_v2/game/worklist";
    public int UserId;

    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}
