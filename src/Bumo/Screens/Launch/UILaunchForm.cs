using System.Globalization;
using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The launch form, part of the launch scene: the start-up status line and progress bar, or the
/// start-up error in words with the retry and exit buttons. It destroys itself when the preload is complete.
/// </summary>
public sealed class UILaunchForm : UIFormBase
{
    public Text? TxtTip;

    /// <summary>The progress bar: its handle size, 0 to 1, is the progress. Shown from the preload's begin on.</summary>
    public Scrollbar? sbLoading;

    /// <summary>Quits; shown once the start-up fails (hidden by the template until then).</summary>
    public Button? BtnExit;

    /// <summary>Sends the init call again; shown beside <see cref="BtnExit"/>.</summary>
    public Button? BtnRetry;

    /// <summary>The status line while the service is being reached.</summary>
    public const string ConnectingText = "正在连接服务...";

    private OnCommonActionHandler? _onLaunchError, _onPreloadBegin, _onPreloadUpdate, _onPreloadComplete;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        BtnExit?.OnClick.AddListener(OnExit);
        BtnRetry?.OnClick.AddListener(OnRetry);
        _onLaunchError = OnLaunchError;
        _onPreloadBegin = OnPreloadBegin;
        _onPreloadUpdate = OnPreloadUpdate;
        _onPreloadComplete = OnPreloadComplete;
        var bus = GameEntry.Event?.CommonEvent;
        if (bus is null) return;
        bus.AddEventListener(SysEventId.LaunchError, _onLaunchError);
        bus.AddEventListener(SysEventId.PreloadBegin, _onPreloadBegin);
        bus.AddEventListener(SysEventId.PreloadUpdate, _onPreloadUpdate);
        bus.AddEventListener(SysEventId.PreloadComplete, _onPreloadComplete);
    }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        BtnExit?.OnClick.RemoveListener(OnExit);
        BtnRetry?.OnClick.RemoveListener(OnRetry);
        var bus = GameEntry.Event?.CommonEvent;
        if (bus is null) return;
        bus.RemoveEventListenr(SysEventId.LaunchError, _onLaunchError);
        bus.RemoveEventListenr(SysEventId.PreloadBegin, _onPreloadBegin);
        bus.RemoveEventListenr(SysEventId.PreloadUpdate, _onPreloadUpdate);
        bus.RemoveEventListenr(SysEventId.PreloadComplete, _onPreloadComplete);
    }

    private void OnLaunchError(object? userData)
    {
        var reason = (userData as BaseParams)?.StringParam1;
        TxtTip.SetText(string.IsNullOrEmpty(reason) ? "初始化异常" : "初始化异常：" + reason);
        ShowButtons(true);
    }

    private void OnRetry()
    {
        ShowButtons(false);
        TxtTip.SetText(ConnectingText);
        (GameEntry.Procedure?.CurrProcedure as ProcedureLaunch)?.Retry();
    }

    private void ShowButtons(bool show)
    {
        if (BtnExit) BtnExit!.SceneObject.SetActive(show);
        if (BtnRetry) BtnRetry!.SceneObject.SetActive(show);
    }

    private void OnPreloadBegin(object? userData)
    {
        TxtTip.SetText("资源加载中...");
        if (sbLoading) sbLoading!.SceneObject.SetActive(true);
    }

    private void OnPreloadUpdate(object? userData)
    {
        if (userData is not BaseParams bag) return;
        var p = Math.Min(bag.FloatParam1, 100f);
        TxtTip.SetText(string.Format(CultureInfo.InvariantCulture, "正在加载资源 {0:f0}%", p));
        if (sbLoading) sbLoading!.Size = p * 0.01f;
    }

    private void OnPreloadComplete(object? userData) => Destroy(SceneObject);

    private void OnExit() => Engine.Current.Platform.Application.Quit();
}
