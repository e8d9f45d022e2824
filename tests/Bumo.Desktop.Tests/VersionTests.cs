/*
 * Checks that --version prints "Bumo " and the AppVersion of the DataComponent in the first scene
 * of the build list. One test compares with the shipped launch scene; another writes a small asset
 * folder and then breaks it step by step to see the usage errors. Run captures the exit code and
 * both streams of a call inside the test process.
 */
using System.Text.RegularExpressions;

namespace Bumo.Desktop.Tests;

public sealed class VersionTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("bumo-version-").FullName;

    public void Dispose() => Directory.Delete(_assets, true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(args, output, error);
        // Only the output is trimmed, so it can be compared whole without its line ending.
        return (code, output.ToString().Trim(), error.ToString());
    }

    [Fact]
    public void Version_prints_the_data_component_version_of_the_shipped_launch_scene()
    {
        var scene = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Launch.yaml"));
        // Reads the expected version from the scene itself, so a new release needs no change here.
        // The quotes are optional: AppVersion: "1.2.3" and AppVersion: 1.2.3 both give 1.2.3.
        var version = Regex.Match(scene, @"AppVersion:\s*""?([^""\s]+)").Groups[1].Value;
        // A failed match gives an empty group; this stops the test before it compares against a
        // bare "Bumo ".
        Assert.NotEmpty(version);
        var (code, output, _) = Run("--version");
        Assert.Equal((0, "Bumo " + version), (code, output));
    }

    [Fact]
    public void Version_follows_the_first_scene_of_the_build_list_and_reports_what_is_missing()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Scenes"));
        // The scene is called Start, not Launch, so the version is found only by following the
        // build list.
        File.WriteAllText(Path.Combine(_assets, "Scenes", "BuildList.yaml"), "scenes:\n  - {name: Start, path: Scenes/Start.yaml}\n");
        File.WriteAllText(Path.Combine(_assets, "Scenes", "Start.yaml"), """
            roots:
              - name: GameEntry
                children:
                  - name: Data
                    components:
                      - type: OrvFramework.DataComponent
                        ChannelId: 3
                        AppVersion: 9.8.7
            """);
        var found = Run("--version", "--assets", _assets);
        Assert.Equal((0, "Bumo 9.8.7"), (found.Code, found.Out));

        // The scene still exists and is still listed, but no longer has the component; that is a
        // different error from an asset folder that is not there, tried last.
        File.WriteAllText(Path.Combine(_assets, "Scenes", "Start.yaml"), "roots:\n  - name: Empty\n");
        var (code, _, err) = Run("--version", "--assets", _assets);
        Assert.Equal(DesktopApp.UsageError, code);
        Assert.Contains("has no DataComponent with an AppVersion", err);

        var missing = Run("--version", "--assets", Path.Combine(_assets, "nowhere"));
        Assert.Equal(DesktopApp.UsageError, missing.Code);
        Assert.Contains("the app version cannot be read", missing.Err);
    }

    [Fact]
    public void The_usage_text_names_the_option()
    {
        Assert.Contains("--version", Bumo.Desktop.Options.DesktopOptions.Usage);
    }
}
