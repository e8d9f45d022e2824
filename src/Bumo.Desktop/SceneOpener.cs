using Stage.Hosts;
using Stage.Templates;

namespace Bumo.Desktop;

/// <summary>Opens what the program starts with: the build list of the assets, then the launch scene or the scene asked for.</summary>
internal static class SceneOpener
{
    public const string BuildListPath = "Scenes/BuildList.yaml";

    /// <summary>Short names for the program's own scenes, which are not in the app's build list.</summary>
    private static readonly Dictionary<string, string> _aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["gallery"] = "Gallery/Gallery.yaml",
    };

    /// <summary>Null when it opened; else why not.</summary>
    public static string? Open(Host host, string? scene)
    {
        var engine = host.Engine;
        try
        {
            if (File.Exists(Path.Combine(host.Assets.RootFolder, BuildListPath))) BuildList.Load(host.Assets, BuildListPath);
        }
        catch (TemplateException e)
        {
            return e.Message;
        }

        if (scene is null)
        {
            if (engine.Scenes.BuildCount == 0) return null;
            return engine.Scenes.LoadScene(0) is null ? $"the launch scene '{engine.Scenes.BuildName(0)}' failed to load (see the log)" : null;
        }

        var index = engine.Scenes.BuildIndexOf(scene);
        if (index < 0 && _aliases.TryGetValue(scene, out var aliased)) scene = aliased;
        if (index < 0)
        {
            var template = host.Assets.Load<Template>(scene);
            if (template is null) return $"'{scene}' is neither a scene of the build list nor a template in {host.Assets.RootFolder}";
            if (!template.IsScene) return template.Instantiate() is null ? $"'{scene}' failed to build (see the log)" : null;
            index = engine.Scenes.AddToBuild(Path.GetFileNameWithoutExtension(scene), scene);
        }
        return engine.Scenes.LoadScene(index) is null ? $"scene '{scene}' failed to load (see the log)" : null;
    }
}
