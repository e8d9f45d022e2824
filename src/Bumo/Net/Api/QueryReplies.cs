namespace OrvFramework;

/// <summary>The launch reply: only the first three members are read; the others stay null, false and 0.</summary>
public struct RetInitProto
{
    public ushort InnerVersion;

    /// <summary>The service's clock, Unix seconds.</summary>
    public long ServerTime;

    /// <summary>Base address of the downloadable files, ending with a slash.</summary>
    public string? SourceUrl;

    public string? TDAppId;
    public bool IsOpenTD;
    public int PayServerNo;

    public static void GetEntity(string? value, BaseAction<RetInitProto>? onComplete)
    {
        var ret = new RetInitProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.InnerVersion = ReplyJson.UShort(o, "InnerVersion");
            ret.ServerTime = ReplyJson.Long(o, "ServerTime");
            ret.SourceUrl = ReplyJson.Text(o, "SourceUrl");
        }
        onComplete?.Invoke(ret);
    }
}

public struct RetMessageContactwayProto
{
    public string? Mobile;
    public string? WeChat;
    public string? Email;

    public static void GetEntity(string? value, BaseAction<RetMessageContactwayProto>? onComplete)
    {
        var ret = new RetMessageContactwayProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.Mobile = ReplyJson.Text(o, "Mobile");
            ret.WeChat = ReplyJson.Text(o, "WeChat");
            ret.Email = ReplyJson.Text(o, "Email");
        }
        onComplete?.Invoke(ret);
    }
}

/// <summary>A track's details; <see cref="IsFavorite"/> is true only for the text "1".</summary>
public struct RetMusicInfoProto
{
    public int MusicId;
    public string? Name;
    public string? Singer;
    public int BPM;
    public bool IsFavorite;
    public int MaxScore;

    public static void GetEntity(string? value, BaseAction<RetMusicInfoProto>? onComplete)
    {
        var ret = new RetMusicInfoProto();
        if (ReplyJson.Query(value) is { } o)
        {
            ret.MusicId = ReplyJson.Int(o, "MusicId");
            ret.Name = ReplyJson.Text(o, "Name");
            ret.Singer = ReplyJson.Text(o, "Singer");
            ret.BPM = ReplyJson.Int(o, "BPM");
            ret.IsFavorite = ReplyJson.Text(o, "IsFavorite") == "1";
            ret.MaxScore = ReplyJson.Int(o, "MaxScore");
        }
        onComplete?.Invoke(ret);
    }
}
