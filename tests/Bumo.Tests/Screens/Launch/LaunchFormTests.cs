/*
 * Sends launch events straight to the common event dispatcher and reads what the launch form then
 * shows. No real preload runs, so each test decides which event comes and with what values. The
 * constructor steps the app once, which brings up the launch scene before a test looks for its
 * nodes.
 */
using Stage.UI;

namespace OrvFramework.Tests.Screens.Launch;

/// <summary>The launch form on the real launch scene, fed the launch flow's events.</summary>
public sealed class LaunchFormTests : IDisposable
{
    private const string Tip = "UILaunch/Bottom/TxtTip";
    private readonly AppHarness _app = new();

    public LaunchFormTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    private Scrollbar Bar => _app.Driver.Find("UILaunch/Bottom/sbLoading").GetComponent<Scrollbar>()!;

    /// <summary>
    /// The text is rounded while the bar is not: 42.6 reads 43% but fills 0.426. A value over the
    /// top, 100.4, is held at 100% and a full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, "正在加载资源 0%", 0f)]
    [InlineData(42.6f, "正在加载资源 43%", 0.426f)]
    [InlineData(100.4f, "正在加载资源 100%", 1f)]
    public void Progress_shows_a_whole_percent_capped_at_100_and_fills_the_bar(float value, string text, float size)
    {
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.PreloadBegin);
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.PreloadUpdate, new BaseParams { FloatParam1 = value });
        Assert.Equal(text, _app.Driver.Text(Tip));
        // The last argument compares to three decimals, which leaves room for float error.
        Assert.Equal(size, Bar.Size, 3);
    }

    [Fact]
    public void Preload_begin_shows_the_loading_line_and_the_bar_and_the_exit_button_stays_hidden()
    {
        // The bar is hidden until preload begins, so the later check proves that the event showed
        // it.
        Assert.False(_app.Driver.IsActive("UILaunch/Bottom/sbLoading"));
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.PreloadBegin);
        Assert.Equal("资源加载中...", _app.Driver.Text(Tip));
        Assert.True(_app.Driver.IsActive("UILaunch/Bottom/sbLoading"));
        Assert.False(_app.Driver.IsActive("UILaunch/Bottom/BtnExit"));
    }

    [Fact]
    public void A_launch_error_shows_its_reason_and_the_retry_and_exit_buttons_and_exit_quits()
    {
        // Without parameters the tip is the bare error line; with StringParam1 the reason is added
        // after a colon.
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.LaunchError);
        _app.Step();
        Assert.Equal("初始化异常", _app.Driver.Text(Tip));
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.LaunchError, new BaseParams { IntParam1 = TransportError.TimedOutCode, StringParam1 = "服务器响应超时，请稍后重试" });
        Assert.Equal("初始化异常：服务器响应超时，请稍后重试", _app.Driver.Text(Tip));
        Assert.True(_app.Driver.IsActive("UILaunch/Bottom/BtnRetry"));
        _app.Driver.Click("UILaunch/Bottom/BtnExit");
        // The request to quit is recorded on the platform, where the test can read it.
        Assert.True(_app.Engine.Platform.Application.QuitRequested);
    }
}
