using System.Net;
using System.Net.Sockets;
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
        var preloadAt = -1.0;
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.PreloadBegin, _ => preloadAt = app.Engine.Time.Time);

        Assert.True(app.Driver.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 30), app.LogText);
        Assert.True(preloadAt >= 0);
        Assert.True(app.Engine.Time.Time - preloadAt >= 2.45, $"log-on {app.Engine.Time.Time - preloadAt:f2} s after the preload began");
        var config = GameEntry.Data.Sys.CurrChannelConfig;
        Assert.False(string.IsNullOrEmpty(config.SourceUrl));
        Assert.Contains("RealSourceUrl=>" + config.SourceUrl, app.LogText);
        Assert.True(config.ServerTime > 1_700_000_000);
        Assert.Equal(config.ServerTime, GameEntry.Data.Sys.ServerTime);
        Assert.Contains("OnLeave->ProcedureLaunch", app.LogText);
    }

    [Fact]
    public void With_the_service_down_the_error_shows_once_with_the_exit_button_and_preload_never_starts()
    {
        // A port that was free a moment ago: nothing answers there.
        using var app = new AppHarness(flow: true).UseService($"http://127.0.0.1:{FreePort()}");
        var errors = 0;
        app.Step();
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LaunchError, _ => errors++);
        Assert.True(app.Driver.StepUntil(() => errors > 0, 30), app.LogText);
        app.StepSeconds(3);
        Assert.Equal(1, errors);
        Assert.Equal(ProcedureState.Launch, GameEntry.Procedure.CurrProcedureState);
        Assert.DoesNotContain("OnEnter->ProcedurePreload", app.LogText);
        Assert.Equal("初始化异常", app.Driver.Text("UILaunch/Bottom/TxtTip"));
        Assert.True(app.Driver.IsActive("UILaunch/Bottom/BtnExit"));
    }

    [Theory]
    [InlineData("{\"HasError\":true,\"ErrorCode\":1001}")]
    [InlineData("{\"HasError\":false,\"Value\":")]
    [InlineData("not json at all")]
    public void A_refused_or_unreadable_init_reply_is_a_launch_error(string body)
    {
        using var http = new HttpListener();
        var port = FreePort();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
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
        app.Step(10);
        Assert.Equal(1, errors);
        Assert.Equal(ProcedureState.Launch, GameEntry.Procedure.CurrProcedureState);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
