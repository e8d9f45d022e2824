/*
 * Posts the account requests of the service: launch, log-on, registration, reset, deletion and the
 * text-message code. The caller fills a struct's public fields and calls Send, which copies them
 * into a dictionary from WebProtoSender under fixed key names and hands it to WebProtoSender.Post
 * with the struct's path and the callback. Values go in just as the caller left them, so an unset
 * field is sent as 0 or null. The structs hold only the request, and the outcome comes back
 * through the callback.
 */
namespace OrvFramework;

/// <summary>The launch call: the channel and the inner version, both from the current channel configuration. Sent without the network-wait form.</summary>
public struct InitProto : WebProto
{
    public const string Api = "/api_v2/init";
    public int ChannelId;
    public int InnerVersion;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["ChannelId"] = ChannelId;
        dict["InnerVersion"] = InnerVersion;
        WebProtoSender.Post(Api, dict, callback, showLoading: false);
    }
}

/// <summary>Log-on with a phone number and a password (or the credential token of an earlier log-on).</summary>
public struct AccountLogonProto : WebProto
{
    public const string Api = "/api_v2/account/logon";
    public string? Mobile;
    public string? Pwd;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["Mobile"] = Mobile;
        // The same key carries a typed password or the token from RetAccountLogonProto.Pwd, and
        // nothing else in the request says which one it is.
        dict["Pwd"] = Pwd;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct AccountRegProto : WebProto
{
    public const string Api = "/api_v2/account/reg";
    /// <summary>
    /// Narrower than the int in InitProto, so a channel held as an int needs a cast and must lie
    /// within 0 to 65535.
    /// </summary>
    public ushort ChannelId;
    public string? Mobile;
    public string? Pwd;
    public string? NickName;
    public string? SmsCode;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["ChannelId"] = ChannelId;
        dict["Mobile"] = Mobile;
        dict["Pwd"] = Pwd;
        dict["NickName"] = NickName;
        dict["SmsCode"] = SmsCode;
        WebProtoSender.Post(Api, dict, callback);
    }
}

/// <summary>
/// Names the account by phone number, unlike the deletion, which goes by UserId.
/// </summary>
public struct AccountResetProto : WebProto
{
    public const string Api = "/api_v2/account/reset";
    public string? Mobile;
    public string? SmsCode;
    public string? Pwd;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["Mobile"] = Mobile;
        dict["SmsCode"] = SmsCode;
        dict["Pwd"] = Pwd;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct AccountDeleteProto : WebProto
{
    public const string Api = "/api_v2/account/delete";
    public int UserId;
    public string? Pwd;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["UserId"] = UserId;
        dict["Pwd"] = Pwd;
        WebProtoSender.Post(Api, dict, callback);
    }
}

public struct SmsSendProto : WebProto
{
    public const string Api = "/api_v2/sms/send";
    public string? Mobile;

    public readonly void Send(HttpSendDataCallBack? callback)
    {
        var dict = WebProtoSender.TakeDict();
        dict["Mobile"] = Mobile;
        WebProtoSender.Post(Api, dict, callback);
    }
}
