using Stage;
using Stage.Art;
using Stage.Templates;

namespace OrvFramework.Tests;

/// <summary>Every template and scene the app ships loads and builds without a single logged fault.</summary>
public sealed class PackagedAssetsTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(AppHarness.AssetsDir, "*.yaml", SearchOption.AllDirectories).Order())
        {
            var path = Path.GetRelativePath(AppHarness.AssetsDir, file).Replace('\\', '/');
            // Sprite sidecars are YAML too, but belong to their images (see Art/SpriteArtTests).
            if (path != AppHarness.BuildListPath && !path.EndsWith(StageArt.SidecarSuffix, StringComparison.Ordinal)) data.Add(path);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_file_loads_and_instantiates(string path)
    {
        using var app = new AppHarness(launch: false);
        var template = app.Host.Assets.Load<Template>(path);
        Assert.True(template is not null, app.LogText);
        if (template.IsScene)
        {
            var index = app.Engine.Scenes.BuildIndexOf(Path.GetFileNameWithoutExtension(path)) is var i and >= 0
                ? i
                : app.Engine.Scenes.AddToBuild("Check" + path, path);
            Assert.NotNull(app.Engine.Scenes.LoadScene(index));
            // The launch flow needs a service, which this check has not; its tests run it.
            if (app.Driver.TryFind("GameEntry/Procedure")?.GetComponent<ProcedureComponent>() is { } procedure) procedure.InitOnStart = false;
        }
        else
        {
            Assert.NotNull(template.Instantiate());
        }
        app.Step(3);
        Assert.DoesNotContain(app.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_build_list_opens_the_launch_scene_first()
    {
        using var app = new AppHarness();
        Assert.Equal("Launch", app.Engine.Scenes.BuildName(0));
        Assert.NotNull(app.Driver.TryFind("GameEntry"));
    }
}
