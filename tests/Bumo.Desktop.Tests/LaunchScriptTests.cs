using Bumo.Service.Hosting;

namespace Bumo.Desktop.Tests;

/// <summary>One real service on a loopback port for the launch runs of the program.</summary>
public sealed class LaunchServiceFixture : IAsyncLifetime
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory("bumo-desktop-launch-").FullName;

    public BumoServiceHost Service { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Service = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = Path.Combine(DataDir, "service"),
            PasswordIterations = 1000,
            RateLimitPerSecond = 0,
        });
        // A scripted run's clock races real time; the first request's warm-up must not happen inside it.
        using var http = new HttpClient();
        using var body = new FormUrlEncodedContent([new("ChannelId", "1"), new("InnerVersion", "1")]);
        using var _ = await http.PostAsync(Service.BaseUrl + "/api_v2/init", body);
    }

    public async Task DisposeAsync()
    {
        await Service.DisposeAsync();
        Directory.Delete(DataDir, true);
    }
}

/// <summary>
/// The program with the app's own assets, headless, against the real service: from start to the
/// log-on procedure. One run per test process: the app's entry keeps its registrations for the process.
/// </summary>
public sealed class LaunchScriptTests(LaunchServiceFixture fixture) : IClassFixture<LaunchServiceFixture>
{
    private string NewDataDir() => Path.Combine(fixture.DataDir, "app-" + Guid.NewGuid().ToString("N")[..8]);

    private (int Code, string Out, string Err) Run(params string[] extra) => RunIn(NewDataDir(), extra);

    private (int Code, string Out, string Err) RunIn(string data, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--headless", "--data-dir", data, "--service", fixture.Service.BaseUrl, "--device", "virtual", .. extra];
        var code = DesktopApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_launch_script_walks_from_the_launch_screen_to_log_on()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "launch-to-logon.txt");
        var (code, output, error) = Run("--script", script, "--quit-after", "3600");
        Assert.True(code == 0, error + "\n" + output);
        Assert.Contains("PASSED", output);
        // Until the account screens land, the log-on form's template is the one thing missing.
        Assert.All(output.Split('\n').Where(l => l.Contains("[error]")), l => Assert.Contains("UILogOn", l));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_sends_the_log_to_standard_error_and_the_program_runs()
    {
        var data = NewDataDir();
        // A folder where the log file should be: no file can be opened there.
        Directory.CreateDirectory(Path.Combine(data, "logs", "bumo.log"));
        var (code, output, error) = RunIn(data, "--quit-after", "2");
        Assert.True(code == 0, error + "\n" + output);
        Assert.Single(output.Split('\n'), l => l.Contains("cannot be opened", StringComparison.Ordinal));
        Assert.Contains("logging to standard error", error);
        Assert.Contains("OnEnter->ProcedureLaunch", error);
    }
}
