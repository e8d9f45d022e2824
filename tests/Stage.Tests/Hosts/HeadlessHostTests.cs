/*
 * Checks what a HeadlessHost keeps on disk and how its frames wait for work on other threads. The
 * storage tests open hosts on a shared or a temporary folder and look at what remains after
 * disposal. The others start slow work, step the host and check in which frame the result arrived.
 */
using Stage.Hosts;

namespace Stage.Tests.Hosts;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test gets its own folder and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stage-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Settings_and_credentials_survive_a_restart_of_the_host()
    {
        // The block ends the first host before the second opens the same folder, so the values
        // must come from disk and not from memory.
        using (var first = new HeadlessHost(new HostOptions { DataDir = _dir }))
        {
            first.Engine.Platform.Settings.SetInt("mute", 1);
            first.Engine.Platform.Settings.SetString("role", "drummer");
            first.Engine.Platform.Credentials.Set("Pwd", "secret-42");
            first.Step();
        }
        using var second = new HeadlessHost(new HostOptions { DataDir = _dir });
        Assert.Equal(1, second.Engine.Platform.Settings.GetInt("mute"));
        Assert.Equal("drummer", second.Engine.Platform.Settings.GetString("role"));
        Assert.Equal("secret-42", second.Engine.Platform.Credentials.Get("Pwd"));
        Assert.Equal(_dir, second.Engine.Platform.DataFolder);
    }

    [Fact]
    public void Without_a_data_folder_a_temporary_one_is_used_and_removed()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            // Read while the host is alive, since the folder is to be checked after disposal.
            folder = host.Engine.Platform.DataFolder;
            Assert.True(Directory.Exists(folder));
            host.Engine.Platform.Clipboard.SetText("复制");
            Assert.Equal("复制", host.Engine.Platform.Clipboard.GetText());
            host.Engine.Platform.Application.Quit();
            Assert.True(host.QuitRequested);
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_clock_waits_for_background_work_before_a_frame()
    {
        using var host = new HeadlessHost();
        var queue = host.Engine.MainThread;
        // Stays at -1 if the callback did not run, which no frame count can equal.
        var delivered = -1;
        // Taken before the task starts; otherwise the step could find no pending work and run its
        // frame without waiting.
        var token = queue.BeginWork();
        _ = Task.Run(async () =>
        {
            await Task.Delay(200);
            // Posted before the token is released, so the result is already queued when the
            // waiting frame is let go.
            queue.Post(() => delivered = host.Engine.Time.FrameCount);
            token.Dispose();
        });
        host.Step();
        // However slow the work, its result lands in the first frame after it was started.
        Assert.Equal(1, delivered);
    }
}

public class HeadlessWebTests
{
    private sealed class Fetcher : Behaviour
    {
        public readonly List<string> Seen = new();

        public System.Collections.IEnumerator Fetch(string url)
        {
            var request = Engine.Web.Get(url).Send();
            // Suspends the routine until the request completes; the frame number is read after it
            // resumes.
            yield return request;
            Seen.Add($"{Engine.Time.FrameCount}:{request.ResponseCode}:{request.Text}");
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_slow_request_resumes_in_the_same_frame_on_any_machine()
    {
        using var server = new Stage.Tests.Net.LoopbackHttpServer(async ctx =>
        {
            // Much longer than three frames take to run, so the routine can finish in time only if
            // the host waits for the request.
            await Task.Delay(300);
            var body = System.Text.Encoding.UTF8.GetBytes("pong");
            ctx.Response.StatusCode = 200;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        using var host = new HeadlessHost();
        var fetcher = new SceneObject("F").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/ping")));
        host.StepFrames(3);
        // Frame 1 is the first step: the wait happens before the frame, so the response is ready
        // when routines resume.
        Assert.Equal(["1:200:pong"], fetcher.Seen);
    }
}
