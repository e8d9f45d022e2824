using Stage;
using Stage.Input;
using Stage.Net;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The web page form (<see cref="UIFormId.UIWeb"/>): fetches the page chosen by the opener's
/// <c>IntParam1</c> (a <see cref="WebletApi"/>), draws its headings, paragraphs and lists in a
/// scrolling column, and offers the page to the system browser ("BtnBrowser"). Escape closes it.
/// </summary>
public sealed class UIWebForm : UIFormBase
{
    /// <summary>The tips of the browser button.</summary>
    public const string OpenedTip = "已在浏览器中打开", NoBrowserTip = "无法打开浏览器，请安装 xdg-open（xdg-utils）";

    /// <summary>The service's address for page paths in <see cref="Weblets"/>; null: the HTTP component's base URL.</summary>
    public static string? ServiceBaseUrl { get; set; }

    /// <summary>The configured pages, any order; with several entries for one page the last one is shown.</summary>
    public Weblet[] Weblets = [];

    /// <summary>The page's title (the document title, else the template text).</summary>
    public Text? TxtTitle;

    /// <summary>Loading and error messages; hidden while a page shows.</summary>
    public Text? TxtStatus;

    /// <summary>The scrolling column the page's blocks go in.</summary>
    public RectTransform? Content;

    /// <summary>The scroll view, put back at the top for each new page.</summary>
    public ScrollRect? Scroll;

    private readonly WebPageView _view = new();
    private WebRequest? _request;
    private int _generation;

    /// <summary>The address being shown or fetched, or null when the opener's page has no entry.</summary>
    public string? CurrentUrl { get; private set; }

    protected override void OnOpen(object? userData)
    {
        _view.Clear(Content);
        var page = (userData as BaseParams)?.IntParam1 ?? (int)WebletApi.None;
        CurrentUrl = null;
        foreach (var weblet in Weblets)
            if (weblet is not null && (int)weblet.WebletApi == page) CurrentUrl = Resolve(weblet.Url);
        if (CurrentUrl is null)
        {
            SetStatus(page == (int)WebletApi.None ? "" : "页面不存在");
            return;
        }
        GameEntry.Log(LogCategory.NORMAL, "web page {0}", CurrentUrl);
        Fetch(CurrentUrl);
    }

    protected override void OnClose()
    {
        // A reply that arrives after closing belongs to no page on screen.
        _generation++;
        _request?.Abort();
        _request = null;
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        if (go.Name != "BtnBrowser" || CurrentUrl is not { } url) return;
        // Where no browser starts (no xdg-open) the user is told, not left pressing.
        GameEntry.UI.OpenTipForm(BrowserLauncher.TryOpen(url) ? OpenedTip : NoBrowserTip);
    }

    protected override void Update()
    {
        base.Update();
        // Escape is the page's close request, as the back key is on a phone.
        if (Engine.Input.WasPressedThisFrame(Key.Escape)) GameEntry.UI.CloseUIForm(this);
    }

    protected override void OnBeforeDestroy()
    {
        OnClose();
        TxtTitle = null;
        TxtStatus = null;
        Content = null;
        Scroll = null;
    }

    private void Fetch(string url)
    {
        if (!BrowserLauncher.IsWebAddress(url, out _))
        {
            SetStatus("页面地址无效");
            return;
        }
        SetStatus("正在加载…");
        var generation = ++_generation;
        _request = Engine.Web.Get(url);
        _request.Completed += _ => OnFetched(generation);
        _request.Send();
    }

    private void OnFetched(int generation)
    {
        if (generation != _generation || _request is not { } request || !this) return;
        _request = null;
        if (request.IsNetworkError || request.IsHttpError)
        {
            GameEntry.LogError("web page {0}: {1}", CurrentUrl ?? "", request.Error ?? request.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetStatus("页面加载失败，请检查网络");
            return;
        }
        var html = request.Text;
        if (HtmlBlock.Title(html) is { } title) TxtTitle.SetText(title);
        var blocks = HtmlBlock.Parse(html);
        SetStatus(blocks.Count == 0 ? "页面没有内容" : null);
        _view.Show(Content, blocks);
        if (Scroll) Scroll!.VerticalNormalizedPosition = 1f;
    }

    private static string? Resolve(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!url.StartsWith('/')) return url;
        var service = ServiceBaseUrl is { Length: > 0 } own ? own : GameEntry.Http?.RealWebAccount;
        return string.IsNullOrEmpty(service) ? url : service.TrimEnd('/') + url;
    }

    private void SetStatus(string? text)
    {
        if (TxtStatus is null || !TxtStatus) return;
        TxtStatus.SceneObject.SetActive(!string.IsNullOrEmpty(text));
        TxtStatus.SetText(text ?? "");
    }
}
