/*
 * Sends account requests: a caller fills a struct's fields and calls Send, which copies them into
 * a pooled dictionary and posts it to the struct's path through WebProtoSender. With no HTTP
 * component, Post only logs an error and the callback is not invoked.
 */
namespace OrvFramework;

public struct UserGetinfoProto : WebProto
{
    public const string Api = "/api_v2/user/getinfo";
    public int OpenId;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        // The key is a literal, so renaming the field leaves the posted name unchanged.
        dict["OpenId"] = OpenId;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct UserUpdateinfoProto : WebProto
{
    public const string Api = "/api_v2/user/updateinfo";
    public int UserId;
    public string? ImgHead;
    public string? NickName;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        // A null ImgHead or NickName is still entered under its key, unlike RecordKey, which
        // leaves out an empty value.
        dict["ImgHead"] = ImgHead;
        dict["NickName"] = NickName;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct UserBindProto : WebProto
{
    public const string Api = "/api_v2/user/bind";
    public int UserId;
    public string? Code;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["Code"] = Code;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct UserBgProto : WebProto
{
    public const string Api = "/api_v2/user/bg";
    public int UserId;

    /// <summary>
    /// PostUser takes and fills the dictionary itself: a UserId of 7 becomes the single entry
    /// "UserId" = 7.
    /// </summary>
    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}

public struct UserPetProto : WebProto
{
    public const string Api = "/api_v2/user/pet";
    public int UserId;

    public readonly void Send(HttpSendDataCallBack? callback) => WebProtoSender.PostUser(Api, UserId, callback);
}
