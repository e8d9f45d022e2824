/*
 * Runs the launch flow against three kinds of service: the fixture's running one, a port where
 * nothing listens at first, and a small listener that answers with a fixed body. Every test builds
 * a harness with the flow switched on, points it at a base address and steps once, which enters
 * the Launch state and sends the init call. Listeners on the shared event bus are added after that
 * first step, since the test relies on GameEntry being set up by then. The outcome is read from
 * the procedure state, the launch form's texts and buttons, the stored server time and the log.
 */
using System.Net;
using System.Text;
using OrvFramework.Tests.Net;

namespace OrvFramework.Tests.Core.Procedures;

/// <summary>The launch procedure's init call against the real service, a service that is down, and replies it cannot use.</summary>
[Collection(ServiceCollection.Name)]
public sealed class LaunchTests(ServiceFixture service)
{
    [Fact]
    public void With_the_service_up_the_app_goes_from_launch_through_preload_to_log_on()
    {
        using var app = new AppHarness(flow: true).UseService(service.BaseUrl);
        app.Step();
        // The machine is built in the first frame and the init call is out at once.
        Assert.Equal(ProcedureState.Launch, GameEntry.Procedure.CurrProcedureState);
        Assert.Contains("OnEnter->ProcedureLaunch", app.LogText);
        // Minus one means the event has not been seen, so a value of zero or more later proves
        // that PreloadBegin was dispatched.
        var preloadAt = -1.0;
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.PreloadBegin, _ => preloadAt = app.Engine.Time.Time);

        Assert.True(app.Driver.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 30), app.LogText);
        Assert.True(preloadAt >= 0);
        // The preload takes at least about 2.5 s even when the tables load quickly; 2.45 leaves
        // 0.05 s for frame steps.
        Assert.True(app.Engine.Time.Time - preloadAt >= 2.45, $"log-on {app.Engine.Time.Time - preloadAt:f2} s after the preload began");
        var config = GameEntry.Data.Sys.CurrChannelConfig;
        Assert.False(string.IsNullOrEmpty(config.SourceUrl));
        Assert.Contains("RealSourceUrl=>" + config.SourceUrl, app.LogText);
        // The bound only tells a real Unix time in seconds from zero or a small default value.
        Assert.True(config.ServerTime > 1_700_000_000);
        Assert.Equal(config.ServerTime, GameEntry.Data.Sys.ServerTime);
        Assert.Contains("OnLeave->ProcedureLaunch", app.LogText);
    }

    [Fact]
    public void With_the_service_down_the_reason_shows_in_words_and_retry_goes_on_once_it_is_up()
    {
        // The port is free when it is picked, so the init call finds no listener until the test
        // starts one on the same number.
        var port = LoopbackServer.FreePort();
        using var app = new AppHarness(flow: true).UseService($"http://127.0.0.1:{port}");
        var errors = 0;
        app.Step();
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LaunchError, _ => errors++);
        const string Tip = "UILaunch/Bottom/TxtTip";
        Assert.True(app.Driver.StepUntil(() => app.Driver.Text(Tip) == "初始化异常：无法连接服务器，请稍后重试", 30), app.Driver.Text(Tip) + "\n" + app.LogText);
        // Stepping on for three seconds shows that the failure is reported once and that the flow
        // neither repeats the call's error nor moves on by itself.
        app.StepSeconds(3);
        Assert.Equal(1, errors);
        Assert.Equal(ProcedureState.Launch, GameEntry.Procedure.CurrProcedureState);
        Assert.DoesNotContain("OnEnter->ProcedurePreload", app.LogText);
        Assert.True(app.Driver.IsActive("UILaunch/Bottom/BtnExit"));

        // The server takes the same port because the app keeps the base address it was given;
        // retry can only succeed if the service appears there.
        using var up = new LoopbackServer(port) { Reply = LoopbackServer.ForwardTo(service.BaseUrl) };
        app.Driver.Click("UILaunch/Bottom/BtnRetry");
        // The click changes the form at once, without a step: the connecting text replaces the
        // error and the retry button is hidden.
        Assert.Equal(UILaunchForm.ConnectingText, app.Driver.Text(Tip));
        Assert.False(app.Driver.IsActive("UILaunch/Bottom/BtnRetry"));
        Assert.True(app.Driver.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 30), app.LogText);
        // The codes read for the error are not read twice.
        var codes = GameEntry.DataTable.DataTableManager.Sys_Code.GetList();
        Assert.Equal(codes.Count, codes.Select(c => c.Id).Distinct().Count());
    }

    /// <summary>
    /// A reply that carries its own error code keeps it, here 1001. Cut-off JSON, plain text, an
    /// empty body, a null value and a server time of 0 all end as BadReplyCode, though the last one
    /// is well-formed JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"HasError\":true,\"ErrorCode\":1001}", 1001)]
    [InlineData("{\"HasError\":false,\"Value\":", RetValue.BadReplyCode)]
    [InlineData("not json at all", RetValue.BadReplyCode)]
    [InlineData("", RetValue.BadReplyCode)]
    [InlineData("{\"HasError\":false,\"Value\":null}", RetValue.BadReplyCode)]
    [InlineData("{\"HasError\":false,\"Value\":{\"ServerTime\":0,\"SourceUrl\":\"http://x/\"}}", RetValue.BadReplyCode)]
    public void A_refused_empty_or_unreadable_init_reply_is_a_launch_error_in_words(string body, int code)
    {
        using var http = new HttpListener();
        var port = LoopbackServer.FreePort();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
        // Answers every request with the same body in the background. When the listener is
        // disposed at the end of the test, the pending GetContextAsync throws and the catch ends
        // the loop. The app is declared later than the listener, so it is disposed first.
        _ = Task.Run(async () =>
        {
            while (http.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await http.GetContextAsync(); }
                catch (Exception) { return; }
                var bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        });
        using var app = new AppHarness(flow: true).UseService($"http://127.0.0.1:{port}");
        var errors = 0;
        app.Step();
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LaunchError, _ => errors++);
        Assert.True(app.Driver.StepUntil(() => errors > 0, 30), app.LogText);
        // Ten more steps would reveal a second error event for the same reply.
        app.Step(10);
        Assert.Equal(1, errors);
        Assert.Equal(ProcedureState.Launch, GameEntry.Procedure.CurrProcedureState);
        // A refused reply must leave the stored server time untouched, even when its body held a
        // source address.
        Assert.Equal(0, GameEntry.Data.Sys.ServerTime);
        Assert.Equal("初始化异常：" + GameEntry.Data.Sys.GetSysCodeContent(code), app.Driver.Text("UILaunch/Bottom/TxtTip"));
        Assert.True(app.Driver.IsActive("UILaunch/Bottom/BtnRetry"));
    }
}
