/*
 * Runs the desktop program headless from start to exit and judges it by its exit code, its two
 * output streams and the files it leaves in the data folder. There are two ways in: Run calls
 * DesktopApp.Run inside the test process with the fixture assets and components, while RunApp
 * starts Bumo.Desktop.dll as a child process for the real app. Each test has its own temporary
 * data folder, so files found there come from that test's run.
 */
using Stage.Templates;

namespace Bumo.Desktop.Tests;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-desktop-").FullName;
    private static readonly string _fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Fixed arguments come first and the test's own follow. The callback registers this assembly's
    /// components, Tally among them, with the host's asset registry. Output and error are captured
    /// apart because failures are expected on the error stream.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--headless", "--data-dir", _data, "--assets", Path.Combine(_fixtures, "Assets"), .. extra];
        var code = DesktopApp.Run(args, output, error, host => host.Assets.Registry.RegisterAssembly(typeof(Tally).Assembly));
        return (code, output.ToString(), error.ToString());
    }

    private static string Script(string name) => Path.Combine(_fixtures, "Scripts", name);

    [Fact]
    public void The_headless_runner_plays_a_passing_script_to_a_green_exit()
    {
        var (code, output, error) = Run("--script", Script("pass.txt"));
        // The error text is the assertion's message, so a red run shows why the script failed.
        Assert.True(code == 0, error);
        Assert.Contains("PASSED", output);
        Assert.Contains("(11 commands)", output);
        Assert.True(File.Exists(Path.Combine(_data, "logs", "bumo.log")));
    }

    [Fact]
    public void A_failing_script_exits_non_zero_naming_the_line_and_what_it_saw()
    {
        var (code, _, error) = Run("--script", Script("fail.txt"));
        Assert.Equal(1, code);
        // The message carries all that is needed to find the fault: script name and line, the
        // command as written, the expected text and the text seen.
        Assert.Contains("FAILED fail.txt:4: expect-text TxtCount 2: expected text '2', saw '1'", error);
    }

    [Fact]
    public void Quit_after_ends_a_script_that_has_not_finished()
    {
        var script = Path.Combine(_data, "long.txt");
        // The wait is far longer than the limit of 1, so only --quit-after can end the run. A
        // script cut short counts as a failure and exits with 1, whereas a run without a script
        // exits with 0 when its limit comes.
        File.WriteAllText(script, "wait 100\n");
        var (code, _, error) = Run("--script", script, "--quit-after", "1");
        Assert.Equal(1, code);
        Assert.Contains("stopped by --quit-after", error);
    }

    [Theory]
    [InlineData(new[] { "--script", "/no/such/script.txt" }, "script '/no/such/script.txt' not found")]
    [InlineData(new[] { "--scene", "Nowhere.yaml" }, "'Nowhere.yaml' is neither a scene of the build list nor a template")]
    public void Missing_files_are_reported_with_a_usage_error(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(DesktopApp.UsageError, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var output = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(["--help"], output, new StringWriter()));
        Assert.Contains("--script FILE", output.ToString());
    }

    // The app's entry keeps its registrations for the process, and the launch run has this test
    // process: runs of the real app go in processes of their own.
    private static async Task<(int Code, string Out, string Err)> RunApp(params string[] args)
    {
        // DOTNET_HOST_PATH, where it is set, names the dotnet executable in use; otherwise
        // "dotnet" is looked up on the PATH.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var run = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block on
        // its next write and never exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        // A child still running after two minutes makes the wait throw, so a hang shows up as a
        // failed test.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await run.WaitForExitAsync(limit.Token);
        return (run.ExitCode, await output, await error);
    }

    [Fact]
    public async Task The_account_script_walks_the_real_log_on_registration_and_reset_screens_to_a_green_exit()
    {
        var (code, output, error) = await RunApp("--headless", "--data-dir", _data, "--script", Script("account.txt"), "--quit-after", "600");
        // Both streams go into the failure message, since the script's progress and its error end
        // up in different ones.
        Assert.True(code == 0, error + "\n" + output);
        Assert.Contains("PASSED", output);
    }

    [Fact]
    public async Task The_account_script_registers_with_the_SMS_code_logs_out_logs_on_and_logs_out_against_the_embedded_service()
    {
        var (code, output, error) = await RunApp("--headless", "--data-dir", _data, "--script", Script("account-register-logon-logout.txt"), "--quit-after", "3600");
        Assert.True(code == 0, error + "\n" + output);
        Assert.Contains("PASSED", output);
    }

    [Fact]
    public async Task The_program_opens_the_apps_launch_scene_by_default()
    {
        var (code, output, error) = await RunApp("--headless", "--data-dir", _data, "--quit-after", "0.5");
        Assert.True(code == 0, error);
        Assert.DoesNotContain("[error]", output);
        // The app talks to its own service, started in-process on a free loopback port.
        Assert.Matches(@"Web service: http://127\.0\.0\.1:\d+ \(embedded\)", output);
        // The embedded service keeps its database under the data folder; the test with a service
        // URL relies on this folder being absent.
        Assert.True(File.Exists(Path.Combine(_data, "service", "bumo-service.db")));
    }

    [Fact]
    public async Task A_service_url_replaces_the_embedded_service()
    {
        // The trailing slash is given on purpose: the log line is expected without it. No script
        // runs, so reaching the time limit is a normal exit.
        var (code, output, error) = await RunApp("--headless", "--data-dir", _data, "--service", "http://127.0.0.1:9/", "--quit-after", "0.2");
        Assert.True(code == 0, error);
        Assert.Contains("Web service: http://127.0.0.1:9 (shared)", output);
        // No service folder means the embedded service was not started alongside the given URL.
        Assert.False(Directory.Exists(Path.Combine(_data, "service")));
    }

    [Fact]
    public void A_scene_of_the_build_list_opens_by_name()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // "Sample" is a bare name without folder or extension, unlike the "Nowhere.yaml" that is
        // refused in the test for missing files.
        var code = DesktopApp.Run(["--headless", "--data-dir", _data, "--assets", Path.Combine(_fixtures, "Assets"), "--scene", "Sample", "--quit-after", "0.1"],
            output, error, host => host.Assets.Registry.RegisterAssembly(typeof(Tally).Assembly));
        Assert.True(code == 0, error.ToString());
        // The exit code alone is not enough here: the output must not mention a template exception
        // either.
        Assert.DoesNotContain(typeof(TemplateException).Name, output.ToString());
    }
}
