/*
 * Turns the reply text of the simplest actions into a result struct and passes it to the caller's
 * callback. Each GetEntity lets ReplyJson.Action set the success flag and the message code, then
 * invokes onComplete for accepted and refused actions alike, so the receiver has to test IsSuccess
 * first. The replies with points all go through ScoreOf, so a change there reaches practice,
 * homework and purchases together. A null callback is accepted and the result is dropped.
 */
namespace OrvFramework;

// The actions whose reply is the success flag and, on success, the account's points at most.

public struct RetGameRecordpracticeaddProto
{
    public bool IsSuccess;
    public int MsgCode;
    /// <summary>
    /// Also 0 after a refusal, so a 0 means "no points" only when IsSuccess is true.
    /// </summary>
    public int Score;

    public static void GetEntity(string? value, BaseAction<RetGameRecordpracticeaddProto>? onComplete)
    {
        var ret = new RetGameRecordpracticeaddProto();
        // The out arguments write straight into ret, and Score is stored when the call returns. An
        // accepted reply with a "Score" of 250 gives true and 250; a refused one gives false, its
        // code and 0.
        ret.Score = ScoreOf(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }

    /// <summary>"Score" of a successful action; 0 when refused.</summary>
    internal static int ScoreOf(string? value, out bool isSuccess, out int msgCode) =>
        ReplyJson.Action(value, out isSuccess, out msgCode) is { } o ? ReplyJson.Int(o, "Score") : 0;
}

public struct RetGameRecordworkaddProto
{
    public bool IsSuccess;
    public int MsgCode;
    public int Score;

    public static void GetEntity(string? value, BaseAction<RetGameRecordworkaddProto>? onComplete)
    {
        var ret = new RetGameRecordworkaddProto();
        ret.Score = RetGameRecordpracticeaddProto.ScoreOf(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}

/// <summary>A purchase: <see cref="Score"/> is the balance after it.</summary>
public struct RetStoreBuyProto
{
    public bool IsSuccess;
    public int MsgCode;
    /// <summary>
    /// After a refusal this is 0 and not the unchanged balance, so it may replace a displayed
    /// balance only when IsSuccess is true.
    /// </summary>
    public int Score;

    public static void GetEntity(string? value, BaseAction<RetStoreBuyProto>? onComplete)
    {
        var ret = new RetStoreBuyProto();
        ret.Score = RetGameRecordpracticeaddProto.ScoreOf(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}

public struct RetAccountDeleteProto
{
    public bool IsSuccess;
    public int MsgCode;

    public static void GetEntity(string? value, BaseAction<RetAccountDeleteProto>? onComplete)
    {
        var ret = new RetAccountDeleteProto();
        // The returned payload is dropped on purpose: the call is made for its two out values.
        ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}

public struct RetAccountResetProto
{
    public bool IsSuccess;
    public int MsgCode;

    public static void GetEntity(string? value, BaseAction<RetAccountResetProto>? onComplete)
    {
        var ret = new RetAccountResetProto();
        ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}

/// <summary>
/// Does not repeat the new favourite state; the receiver must remember which value it sent in
/// MusicFavoriteProto.IsFavorite.
/// </summary>
public struct RetMusicFavoriteProto
{
    public bool IsSuccess;
    public int MsgCode;

    public static void GetEntity(string? value, BaseAction<RetMusicFavoriteProto>? onComplete)
    {
        var ret = new RetMusicFavoriteProto();
        ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}

public struct RetStatisticsRecordaddProto
{
    public bool IsSuccess;
    public int MsgCode;

    public static void GetEntity(string? value, BaseAction<RetStatisticsRecordaddProto>? onComplete)
    {
        var ret = new RetStatisticsRecordaddProto();
        ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}

/// <summary>
/// Carries no account data, so whatever a bind changes has to be fetched by a later query.
/// </summary>
public struct RetUserBindProto
{
    public bool IsSuccess;
    public int MsgCode;

    public static void GetEntity(string? value, BaseAction<RetUserBindProto>? onComplete)
    {
        var ret = new RetUserBindProto();
        ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode);
        onComplete?.Invoke(ret);
    }
}
