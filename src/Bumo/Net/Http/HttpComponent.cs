namespace OrvFramework;

/// <summary>
/// The HTTP component (<c>GameEntry.Http</c>): queues the Web API's form posts and sends them one
/// at a time, at most one new one per frame. Base URLs and the signature's format are set in the scene.
/// </summary>
public sealed class HttpComponent : OrvBaseComponent, IUpdateComponent
{
    /// <summary>Base URL of the live service; set in the scene.</summary>
    public string WebAccountUrl = "";

    /// <summary>Base URL of the test service; set in the scene, or by the desktop program at start-up.</summary>
    public string TestWebAccountUrl = "";

    /// <summary>True: requests go to <see cref="TestWebAccountUrl"/>.</summary>
    public bool IsTest;

    /// <summary>Format of the signed text: {0} the time stamp <c>t</c>, {1} the device identifier. Set in the scene; it must equal the service's.</summary>
    public string SignFormat = "";

    /// <summary>Seconds a request may take before it fails as a network error; 0 or less waits for ever.</summary>
    public float RequestTimeout = 30;

    public HttpManager mHttpManager { get; private set; } = null!;

    private bool _warnedPlain;

    /// <summary>The queue of requests.</summary>
    public HttpManager HttpManager => mHttpManager;

    /// <summary>The base URL in use; every endpoint's URL is this followed directly by its path.</summary>
    public string RealWebAccount => IsTest ? TestWebAccountUrl : WebAccountUrl;

    /// <summary>What requests that ask for it show while they run; the entry gives it the UI component's.</summary>
    public ILoadingOverlay? LoadingOverlay { get; set; }

    protected override void OnAwake()
    {
        base.OnAwake();
        GameEntry.RegisterUpdateComponent(this);
        mHttpManager = new HttpManager();
    }

    protected override void OnStart() => GameEntry.Pool?.SetClassObjectResideCount<HttpRoutine>(3);

    /// <summary>Queues a request; it starts on a later frame once the ones before it have completed. <paramref name="dict"/> goes back to the class pool once sent.</summary>
    public void SendData(string url, HttpSendDataCallBack? callBack, bool isShowLoading, bool isPost, bool isGetData, Dictionary<string, object?>? dict) =>
        mHttpManager.SendData(url, callBack, isShowLoading, isPost, isGetData, dict);

    /// <summary>The same, covering the screen with the network-wait form while the request is out.</summary>
    public void SendData(string url, HttpSendDataCallBack? callBack, bool isPost, bool isGetData, Dictionary<string, object?>? dict) =>
        mHttpManager.SendData(url, callBack, true, isPost, isGetData, dict);

    /// <summary>Sends a request record; a null record is logged and nothing is sent.</summary>
    public void SendProto(WebProto? webProto, HttpSendDataCallBack? callback)
    {
        if (webProto is null)
        {
            GameEntry.LogError("SendProto: no request record");
            return;
        }
        webProto.Send(callback);
    }

    /// <summary>
    /// Warns once per run when a request goes in the clear to another machine: the device identifier
    /// in every request is the session's whole credential, and anyone on the way could take it.
    /// </summary>
    internal void WarnOnceIfPlain(string url)
    {
        if (_warnedPlain || !IsPlainRemote(url)) return;
        _warnedPlain = true;
        Engine.Log.Warning($"The web service {new Uri(url).GetLeftPart(UriPartial.Authority)} is reached over plain http: "
            + "anyone on the network can take over this device's session. Use an https address.");
    }

    internal static bool IsPlainRemote(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback;

    /// <summary>Per frame: starts the next queued request when none is in flight.</summary>
    public void OnUpdate() => mHttpManager.OnUpdate();

    public override void ShutDown()
    {
        GameEntry.RemoveUpdateComponent(this);
        mHttpManager.Dispose();
    }
}
