/*
 * Reads the replies of actions that bring account or game data back. Each GetEntity gives the text
 * to ReplyJson.Action, which reports the flag and the code and yields an object to read from only
 * on success; the other fields are then copied from it by member name. onComplete runs in both
 * cases, so IsSuccess has to be tested before the rest is used. Registration and profile update
 * have the same members and share RetAccoutRegProto.ReadProfile.
 */
namespace OrvFramework;

// Replies of actions. The members after MsgCode are read only when "IsSuccess" is the text "1";
// a refused action carries only its MsgCode, a Sys_Code id.

/// <summary>Log-on: <see cref="Pwd"/> is the credential token to remember in place of the password.</summary>
public struct RetAccountLogonProto
{
    public bool IsSuccess;
    public int MsgCode;
    public int UserId;
    public string? OpenId;
    public string? Mobile;
    /// <summary>
    /// Goes back to the service as AccountLogonProto.Pwd at a later log-on. It is null after a
    /// refusal, so storing it without testing IsSuccess would wipe a remembered token.
    /// </summary>
    public string? Pwd;
    public string? NickName;
    public string? ImgHead;
    public int Score;

    public static void GetEntity(string? value, BaseAction<RetAccountLogonProto>? onComplete)
    {
        // Sets all fields to 0, false or null; after a refusal the block below is skipped and
        // these are the values the receiver sees.
        var ret = new RetAccountLogonProto();
        // Action fills the flag and the code whatever the outcome; only the block depends on an
        // object being returned.
        if (ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode) is { } o)
        {
            ret.UserId = ReplyJson.Int(o, "UserId");
            ret.OpenId = ReplyJson.Text(o, "OpenId");
            ret.Mobile = ReplyJson.Text(o, "Mobile");
            ret.Pwd = ReplyJson.Text(o, "Pwd");
            ret.NickName = ReplyJson.Text(o, "NickName");
            ret.ImgHead = ReplyJson.Text(o, "ImgHead");
            ret.Score = ReplyJson.Int(o, "Score");
        }
        onComplete?.Invoke(ret);
    }
}

/// <summary>Registration; <see cref="Time"/> in Unix seconds.</summary>
public struct RetAccoutRegProto
{
    public bool IsSuccess;
    public int MsgCode;
    public int UserId;
    public string? OpenId;
    public string? Mobile;
    public string? NickName;
    public string? ImgHead;
    public int Score;
    public long Time;

    public static void GetEntity(string? value, BaseAction<RetAccoutRegProto>? onComplete)
    {
        var ret = new RetAccoutRegProto();
        // The out arguments refer to ret's own fields, so ReadProfile fills the struct in place.
        // They are matched by position, and OpenId, Mobile, NickName and ImgHead share one type:
        // swapping two of them would still compile and would put the texts in the wrong fields.
        ret.IsSuccess = ReadProfile(value, out ret.MsgCode, out ret.UserId, out ret.OpenId, out ret.Mobile, out ret.NickName, out ret.ImgHead, out ret.Score, out ret.Time);
        onComplete?.Invoke(ret);
    }

    /// <summary>The members shared with the profile update's reply.</summary>
    internal static bool ReadProfile(string? value, out int msgCode, out int userId, out string? openId, out string? mobile,
        out string? nickName, out string? imgHead, out int score, out long time)
    {
        (userId, openId, mobile, nickName, imgHead, score, time) = (0, null, null, null, null, 0, 0);
        // The early return is legal only because the tuple above has assigned the profile values
        // and Action assigns msgCode. A refusal therefore hands back its code with an empty
        // profile.
        if (ReplyJson.Action(value, out var ok, out msgCode) is not { } o) return ok;
        userId = ReplyJson.Int(o, "UserId");
        openId = ReplyJson.Text(o, "OpenId");
        mobile = ReplyJson.Text(o, "Mobile");
        nickName = ReplyJson.Text(o, "NickName");
        imgHead = ReplyJson.Text(o, "ImgHead");
        score = ReplyJson.Int(o, "Score");
        // Read as a long because Unix seconds outgrow an int, whose largest value is 2147483647.
        time = ReplyJson.Long(o, "Time");
        return ok;
    }
}

/// <summary>Profile update: the same members as the registration's reply.</summary>
public struct RetUserUpdateinfoProto
{
    public bool IsSuccess;
    public int MsgCode;
    public int UserId;
    public string? OpenId;
    public string? Mobile;
    public string? NickName;
    public string? ImgHead;
    public int Score;
    public long Time;

    public static void GetEntity(string? value, BaseAction<RetUserUpdateinfoProto>? onComplete)
    {
        var ret = new RetUserUpdateinfoProto();
        // Uses the registration's reader with the same argument order, so a parameter added to or
        // moved in ReadProfile has to be changed here as well.
        ret.IsSuccess = RetAccoutRegProto.ReadProfile(value, out ret.MsgCode, out ret.UserId, out ret.OpenId, out ret.Mobile, out ret.NickName, out ret.ImgHead, out ret.Score, out ret.Time);
        onComplete?.Invoke(ret);
    }
}

/// <summary>Another account's profile; here <see cref="OpenId"/> is a number.</summary>
public struct RetUserGetinfoProto
{
    public bool IsSuccess;
    public int MsgCode;
    /// <summary>
    /// The log-on, registration and profile update replies hold OpenId as text, so comparing it
    /// with one of those needs a conversion.
    /// </summary>
    public int OpenId;
    public string? Mobile;
    public string? NickName;
    public string? ImgHead;

    public static void GetEntity(string? value, BaseAction<RetUserGetinfoProto>? onComplete)
    {
        var ret = new RetUserGetinfoProto();
        if (ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode) is { } o)
        {
            ret.OpenId = ReplyJson.Int(o, "OpenId");
            ret.Mobile = ReplyJson.Text(o, "Mobile");
            ret.NickName = ReplyJson.Text(o, "NickName");
            ret.ImgHead = ReplyJson.Text(o, "ImgHead");
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetSmsProto
{
    public bool IsSuccess;
    public int MsgCode;
    /// <summary>
    /// Stays 0 after a refusal. AccountRegProto and AccountResetProto hold their SmsCode as text,
    /// so the two types need a conversion between them.
    /// </summary>
    public int SmsCode;

    public static void GetEntity(string? value, BaseAction<RetSmsProto>? onComplete)
    {
        var ret = new RetSmsProto();
        if (ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode) is { } o) ret.SmsCode = ReplyJson.Int(o, "SmsCode");
        onComplete?.Invoke(ret);
    }
}

/// <summary>A level's result stored: the account's points and the game's next level.</summary>
public struct RetGameRecordaddProto
{
    public bool IsSuccess;
    public int MsgCode;
    public int Score;
    /// <summary>
    /// Stays 0 after a refusal; taking it over without testing IsSuccess would put the player's
    /// progress back to 0.
    /// </summary>
    public int GameProgress;

    public static void GetEntity(string? value, BaseAction<RetGameRecordaddProto>? onComplete)
    {
        var ret = new RetGameRecordaddProto();
        if (ReplyJson.Action(value, out ret.IsSuccess, out ret.MsgCode) is { } o)
        {
            ret.Score = ReplyJson.Int(o, "Score");
            ret.GameProgress = ReplyJson.Int(o, "GameProgress");
        }
        onComplete?.Invoke(ret);
    }
}
