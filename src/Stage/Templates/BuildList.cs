using Stage.Assets;
using YamlDotNet.RepresentationModel;

namespace Stage.Templates;

/// <summary>Reads the list of scenes a build contains, e.g. <c>scenes: [{name: Launch, path: Scenes/Launch.yaml}]</c>.</summary>
public static class BuildList
{
    /// <summary>
    /// Appends every scene of the file at <paramref name="path"/> to the build list of the store's
    /// engine, in file order (the first is the launch scene when the list was empty). A scene
    /// without a name takes its file name. Throws <see cref="TemplateException"/> for a missing or
    /// malformed file, a missing scene file or a repeated name; nothing is added then.
    /// </summary>
    /// <returns>The number of scenes added.</returns>
    public static int Load(AssetStore store, string path)
    {
        var bytes = store.ReadBytes(path, out var error) ?? throw new TemplateException(path, 0, error!);
        var ctx = new ParseContext(path, store);
        var top = YamlReader.Load(path, bytes);
        var map = ctx.Mapping(top, "the build list");
        foreach (var (key, keyNode, _) in ctx.Entries(map))
            if (key != "scenes") throw ctx.Error(keyNode, $"unknown key '{key}' in a build list (it holds only 'scenes')");
        var list = ParseContext.Get(map, "scenes") ?? throw ctx.Error(map, "a build list needs 'scenes'");

        var scenes = new List<(string Name, string Path)>();
        foreach (var item in ctx.Sequence(list, "scenes").Children)
        {
            var (name, scenePath) = Entry(item, ctx);
            if (scenes.Exists(s => s.Name == name) || store.Engine.Scenes.BuildIndexOf(name) >= 0)
                throw ctx.Error(item, $"scene name '{name}' is listed twice");
            if (store.ReadBytes(scenePath, out error) is null) throw ctx.Error(item, error!);
            scenes.Add((name, scenePath));
        }
        foreach (var (name, scenePath) in scenes) store.Engine.Scenes.AddToBuild(name, scenePath);
        return scenes.Count;
    }

    private static (string Name, string Path) Entry(YamlNode item, ParseContext ctx)
    {
        if (item is YamlScalarNode) return Named(null, ctx.Scalar(item, "a scene path", "scenes"));
        var map = ctx.Mapping(item, "a scene entry");
        string? name = null;
        string? path = null;
        foreach (var (key, keyNode, value) in ctx.Entries(map))
        {
            switch (key)
            {
                case "name": name = ctx.Scalar(value, "a name", "the scene name"); break;
                case "path": path = ctx.Scalar(value, "an asset path", "the scene path"); break;
                default: throw ctx.Error(keyNode, $"unknown key '{key}' in a scene entry (use name and path)");
            }
        }
        return Named(name, path ?? throw ctx.Error(map, "scene entry without a 'path'"));
    }

    private static (string, string) Named(string? name, string path) =>
        (name ?? System.IO.Path.GetFileNameWithoutExtension(path), path.Trim());
}
