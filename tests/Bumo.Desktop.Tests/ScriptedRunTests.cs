using Stage.Templates;

namespace Bumo.Desktop.Tests;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-desktop-").FullName;
    private static readonly string _fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public void Dispose() => Directory.Delete(_data, true);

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
        Assert.Contains("FAILED fail.txt:4: expect-text TxtCount 2: expected text '2', saw '1'", error);
    }

    [Fact]
    public void Quit_after_ends_a_script_that_has_not_finished()
    {
        var script = Path.Combine(_data, "long.txt");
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

    [Fact]
    public void A_scene_of_the_build_list_opens_by_name()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(["--headless", "--data-dir", _data, "--assets", Path.Combine(_fixtures, "Assets"), "--scene", "Sample", "--quit-after", "0.1"],
            output, error, host => host.Assets.Registry.RegisterAssembly(typeof(Tally).Assembly));
        Assert.True(code == 0, error.ToString());
        Assert.DoesNotContain(typeof(TemplateException).Name, output.ToString());
    }
}
