using System.Collections;
using Stage;
using Stage.Platform;

namespace OrvFramework;

/// <summary>
/// Looks up the city of this machine's address (or of a configured one) and keeps it in
/// <see cref="TheCurrentCity"/>. One instance, on its own object, made on first use.
/// </summary>
public sealed partial class LocationUtil : Behaviour
{
    public const string ObjectName = "LocationUtil";
    public const string LookupPath = "/location/ip";
    public const string UnknownCity = "unknown";

    /// <summary>Settings keys: the lookup URL (empty: the service's own <see cref="LookupPath"/>), the access key, the address to locate (empty: the caller's).</summary>
    public const string UrlKey = "location_url", AccessKeyKey = "location_ak", IpKey = "location_ip";

    public const string NoNetworkFailure = "没有网络，无法获取所在城市";
    public const string NetworkFailure = "网络错误！请检查网络";
    public const string RefusedFailure = "局域网，或者虚假连接网络";
    public const string UnreadableFailure = "所在城市的回复无法读取";
    public const string NotFoundFailure = "所在城市未知";

    private static LocationUtil? _instance;

    /// <summary>The last city found; "unknown" until a lookup succeeds.</summary>
    public static string TheCurrentCity { get; private set; } = UnknownCity;

    /// <summary>True once a lookup has found a city in this run.</summary>
    public static bool HasCity => TheCurrentCity != UnknownCity;

    /// <summary>Called when a lookup has ended, found or not.</summary>
    public Action? OnGetLocationDataOKEvent;

    /// <summary>The lookup URL; empty: made from the settings and the web service's base URL at each lookup.</summary>
    public string url = "";

    /// <summary>
    /// How long a lookup waits for a network before it gives up (engine seconds). Without a
    /// network the wait would otherwise never end, and the screen asking would wait with it.
    /// </summary>
    public float NetworkWaitSeconds = 10;

    /// <summary>Seconds the request may take.</summary>
    public float RequestTimeout = 10;

    /// <summary>Whether the platform has a network; replaceable so tests can take it away.</summary>
    internal static Func<bool> HasNetwork = static () => Engine.CurrentOrNull?.Platform.Reachability is not NetworkReachability.NotReachable;

    public bool IsLookingUp { get; private set; }

    /// <summary>Why the last lookup found no city (one of the *Failure texts); null after a success or before any lookup.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>The instance, made on first use as a new object of the launch scene (so it outlives the screens that ask).</summary>
    public static LocationUtil Instance
    {
        get
        {
            if (_instance is not null && _instance) return _instance;
            var engine = Engine.Current;
            var scene = GameEntry.Http is { } http && http ? http.SceneObject.Scene : null;
            _instance = new SceneObject(ObjectName, engine, scene).AddComponent<LocationUtil>();
            return _instance;
        }
    }

    /// <summary>Starts a lookup; one already running is left to finish instead.</summary>
    public void GetLocationData()
    {
        if (IsLookingUp) return;
        IsLookingUp = true;
        StartCoroutine(Lookup());
    }

    /// <summary>The URL a lookup asks now.</summary>
    public string LookupUrl()
    {
        if (url.Length > 0) return url;
        var settings = Engine.Platform.Settings;
        var configured = settings.GetString(UrlKey);
        var query = new List<string>();
        if (settings.GetString(AccessKeyKey) is { Length: > 0 } ak) query.Add("ak=" + Uri.EscapeDataString(ak));
        if (settings.GetString(IpKey) is { Length: > 0 } ip) query.Add("ip=" + Uri.EscapeDataString(ip));
        var baseUrl = configured.Length > 0 ? configured : (GameEntry.Http?.RealWebAccount ?? "").TrimEnd('/') + LookupPath;
        return query.Count == 0 ? baseUrl : baseUrl + (baseUrl.Contains('?') ? "&" : "?") + string.Join('&', query);
    }

    private IEnumerator Lookup()
    {
        LastFailure = null;
        for (float waited = 0; !HasNetwork(); waited += 1)
        {
            if (waited >= NetworkWaitSeconds)
            {
                End(NoNetworkFailure);
                yield break;
            }
            GameEntry.Log(LogCategory.NORMAL, "正在连接网络");
            yield return new WaitForSeconds(1);
        }
        var request = Engine.Web.Get(LookupUrl());
        request.Timeout = TimeSpan.FromSeconds(RequestTimeout);
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError)
        {
            End(NetworkFailure, request.Error);
            yield break;
        }
        var text = request.Text;
        GameEntry.Log(LogCategory.NORMAL, "{0}", Clip(text));
        GameEntry.Log(LogCategory.NORMAL, "{0}", Clip(TextEscapes.Unescape(text)));
        if (text.Contains("error", StringComparison.OrdinalIgnoreCase))
        {
            End(RefusedFailure);
            yield break;
        }
        if (ResponseBody.Read(text) is not { content: { } content })
        {
            End(UnreadableFailure);
            yield break;
        }
        var city = content.address_detail?.city ?? "";
        GameEntry.Log(LogCategory.NORMAL, "{0} X:{1} Y:{2}", city, content.point?.x, content.point?.y);
        // The service's "unknown" (an address it has no city for) is no city either.
        if (city.Length == 0 || city == UnknownCity)
        {
            End(NotFoundFailure);
            yield break;
        }
        TheCurrentCity = city;
        End(null);
    }

    private void End(string? failure, string? detail = null)
    {
        if (failure is not null) GameEntry.LogError("location lookup: {0}{1}", failure, detail is null ? "" : " (" + detail + ")");
        LastFailure = failure;
        IsLookingUp = false;
        OnGetLocationDataOKEvent?.Invoke();
    }

    // A reply is the service's text: enough of it to tell what came back.
    private static string Clip(string text) => text.Length <= 500 ? text : text[..500] + "…";

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Forgets the city and the _instance; for tests that start the app more than once in one process.</summary>
    internal static void ForgetRun()
    {
        TheCurrentCity = UnknownCity;
        _instance = null;
    }
}
