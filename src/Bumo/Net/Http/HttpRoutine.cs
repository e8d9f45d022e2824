using System.Globalization;
using Stage;
using Stage.Net;

namespace OrvFramework;

/// <summary>
/// One request of the Web API, pooled in the class-object pool. It adds the device and signature
/// fields to a post, shows the network-wait form while the request is out, and hands the reply to
/// its callbacks (see the exchange part of this class).
/// </summary>
public sealed partial class HttpRoutine
{
    private const string FormContentType = "application/x-www-form-urlencoded;charset=utf-8";

    /// <summary>Callback of the direct entry; null on the queued path.</summary>
    public HttpSendDataCallBack? mCallBack { get; private set; }

    /// <summary>The reply record, made once per routine object.</summary>
    public HttpCallBackArgs mCallBackArgs { get; } = new();

    public string mUrl { get; private set; } = "";

    public bool mIsPost { get; private set; }

    /// <summary>The request's fields; handed back to the class pool once they are in the form.</summary>
    public Dictionary<string, object?>? mDict { get; private set; }

    /// <summary>True from the start of a request until its reply arrives.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Cover the screen with the network-wait form while the request is out.</summary>
    public bool IsShowLoading { get; set; }

    /// <summary>True: neither the request nor its reply is written to the log.</summary>
    public bool mIsGetData { get; private set; }

    /// <summary>Completion of the queued path.</summary>
    public BaseAction<HttpCallBackArgs, HttpRoutine>? mComplete { get; private set; }

    /// <summary>Stores the six values; the callback becomes <see cref="mComplete"/>.</summary>
    public void Set(string url, BaseAction<HttpCallBackArgs, HttpRoutine>? callBack, bool isShowLoading, bool isPost, bool isGetData, Dictionary<string, object?>? dict)
    {
        mUrl = url ?? "";
        mComplete = callBack;
        mCallBack = null;
        IsShowLoading = isShowLoading;
        mIsPost = isPost;
        mIsGetData = isGetData;
        mDict = dict;
    }

    /// <summary>Starts the request held in the routine's fields (the queued path); ignored while busy.</summary>
    public void SendData()
    {
        if (IsBusy) return;
        IsBusy = true;
        // Whatever a field holds, the routine must reach its callbacks: a busy routine that never
        // completes would hold every later request of the queue.
        try
        {
            if (!mIsPost)
            {
                GetUrl(mUrl);
                return;
            }
            if (mDict is not null)
            {
                AddDeviceFields(mDict);
                if (!mIsGetData) LogRequest(mDict);
            }
            PostUrl(mUrl, mDict);
        }
        catch (Exception e)
        {
            GameEntry.LogError("{0}: the request could not be sent: {1}: {2}", mUrl, e.GetType().Name, e.Message);
            FailBeforeSending(e.Message);
        }
    }

    // The log is a by-product: a value it cannot show must not stop the request.
    private void LogRequest(Dictionary<string, object?> dict)
    {
        GameEntry.Log(LogCategory.PROTO, "{0}", "<color=#ffa200>发送消息:</color><color=#FFFB80>" + mUrl + "</color>");
        string fields;
        try { fields = ProtoLog.Fields(dict); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            fields = $"({dict.Count} fields not shown: {e.Message})";
        }
        GameEntry.Log(LogCategory.PROTO, "{0}", fields);
    }

    /// <summary>The direct entry: the same from its arguments, with <paramref name="callBack"/> kept in <see cref="mCallBack"/>. Ignored while busy.</summary>
    public void SendData(string url, HttpSendDataCallBack? callBack, bool isShowLoading, bool isPost, bool isGetData, Dictionary<string, object?>? dict)
    {
        if (IsBusy) return;
        Set(url, null, isShowLoading, isPost, isGetData, dict);
        mCallBack = callBack;
        SendData();
    }

    /// <summary>Builds and starts a get of <paramref name="url"/>.</summary>
    public void GetUrl(string url) => Start(Web.Get(url ?? ""));

    /// <summary>
    /// Builds and starts a form post of <paramref name="dict"/> (null values left out; a null
    /// dictionary posts an empty form), then gives the dictionary back to the class pool.
    /// </summary>
    public void PostUrl(string url, Dictionary<string, object?>? dict)
    {
        var fields = FormFields.From(dict);
        if (dict is not null)
        {
            dict.Clear();
            GameEntry.Pool?.EnqueueClassObject(dict);
            if (ReferenceEquals(dict, mDict)) mDict = null;
        }
        PostUrl(url, fields);
    }

    /// <summary>Posts a ready form, with the same header and loading behaviour as the dictionary post.</summary>
    public void PostUrl(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        Start(Web.PostForm(url ?? "", form).SetHeader("Content-Type", FormContentType));

    private static WebClient Web => Engine.Current.Web;

    // "t" and "sign" come from one reading of the clock, so the service can check one against the other.
    private static void AddDeviceFields(Dictionary<string, object?> dict)
    {
        var id = DeviceUtil.DeviceIdentifier;
        var t = GameEntry.Data?.Sys?.CurrServerTime ?? 0;
        dict["deviceIdentifier"] = id;
        dict["deviceModel"] = DeviceUtil.DeviceModel;
        dict["sign"] = EncryptUtil.Md5(SignText(t, id));
        dict["t"] = t;
    }

    private static string SignText(long t, string id)
    {
        var format = GameEntry.Http?.SignFormat;
        if (string.IsNullOrEmpty(format))
        {
            GameEntry.LogError("HttpComponent.SignFormat is not set in the scene; the request goes out unsigned");
            return "";
        }
        try { return string.Format(CultureInfo.InvariantCulture, format, t, id); }
        catch (FormatException)
        {
            GameEntry.LogError("HttpComponent.SignFormat \"{0}\" is not a valid format", format);
            return "";
        }
    }
}
