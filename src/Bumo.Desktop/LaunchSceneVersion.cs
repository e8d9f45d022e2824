using YamlDotNet.RepresentationModel;

namespace Bumo.Desktop;

/// <summary>
/// Reads the app version the way the app itself gets it: the <c>AppVersion</c> field of the data
/// component on the launch scene (the first scene of the build list). The scene is only read, not
/// built, so no component starts.
/// </summary>
internal static class LaunchSceneVersion
{
    private const string ComponentType = "DataComponent";
    private const string Field = "AppVersion";

    /// <summary>The version text, or null with <paramref name="problem"/> saying what is missing.</summary>
    public static string? Read(string assetsDir, out string? problem)
    {
        problem = null;
        try
        {
            var buildList = Load(Path.Combine(assetsDir, SceneOpener.BuildListPath));
            var scenes = Child(buildList, "scenes") as YamlSequenceNode;
            var first = scenes?.Children.FirstOrDefault();
            var scenePath = first is YamlScalarNode s ? s.Value : (Child(first, "path") as YamlScalarNode)?.Value;
            if (string.IsNullOrWhiteSpace(scenePath))
            {
                problem = $"{SceneOpener.BuildListPath} names no launch scene";
                return null;
            }
            var scene = Load(Path.Combine(assetsDir, scenePath.Trim()));
            var version = Find(Child(scene, "roots"));
            if (version is null) problem = $"{scenePath.Trim()} has no {ComponentType} with an {Field}";
            return version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or YamlDotNet.Core.YamlException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static YamlNode? Load(string file)
    {
        using var reader = new StreamReader(file);
        var stream = new YamlStream();
        stream.Load(reader);
        return stream.Documents.FirstOrDefault()?.RootNode;
    }

    private static YamlNode? Child(YamlNode? node, string key) =>
        node is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    /// <summary>Searches nodes, their components and children depth first for the data component's version.</summary>
    private static string? Find(YamlNode? nodes)
    {
        if (nodes is not YamlSequenceNode list) return null;
        foreach (var node in list.Children)
        {
            if (Child(node, "components") is YamlSequenceNode components)
                foreach (var component in components.Children)
                {
                    var type = (Child(component, "type") as YamlScalarNode)?.Value;
                    if ((type == ComponentType || type?.EndsWith("." + ComponentType, StringComparison.Ordinal) == true)
                        && Child(component, Field) is YamlScalarNode { Value: { Length: > 0 } version })
                        return version;
                }
            if (Find(Child(node, "children")) is { } found) return found;
        }
        return null;
    }
}
