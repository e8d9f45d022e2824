using Stage.Assets;

namespace Stage.Templates;

/// <summary>
/// Parses templates for one store, tracking the files being parsed so a template that contains
/// itself fails with the chain of files instead of recursing forever.
/// </summary>
internal sealed class TemplateLoader(AssetStore store)
{
    private readonly List<Template> _parsing = new();
    // Templates cached while an outer file is still parsing; they may hold it, so they go if it fails.
    private readonly List<string> _cachedDuringParse = new();

    /// <summary>The store's importer: parses <paramref name="bytes"/> or throws <see cref="TemplateException"/>.</summary>
    public Template Import(string path, byte[] bytes) => Parse(path, bytes);

    /// <summary>A template for a scene or other top-level use; failures are located in that file.</summary>
    public Template Load(string path) => Resolve(path, path, 0, forInstance: true);

    /// <summary>
    /// The template at <paramref name="path"/>, named at <paramref name="line"/> of <paramref name="fromFile"/>.
    /// A file still being parsed is returned as is for a field value, but is recursion when it would be instantiated inside itself.
    /// </summary>
    public Template Resolve(string path, string fromFile, int line, bool forInstance)
    {
        if (AssetPath.Problem(path) is { } problem) throw new TemplateException(fromFile, line, $"bad asset path '{AssetPath.Printable(path)}': {problem}");
        var parsing = _parsing.Find(t => t.Path == path);
        if (parsing is not null)
        {
            if (!forInstance) return parsing;
            var chain = string.Join(" -> ", _parsing.SkipWhile(t => t != parsing).Select(t => t.Path).Append(path));
            throw new TemplateException(fromFile, line, $"nested template recursion: {chain}");
        }
        if (store.Cached(typeof(Template), path) is Template cached) return cached;
        var bytes = store.ReadBytes(path, out var error) ?? throw new TemplateException(fromFile, line, error!);
        var template = Parse(path, bytes);
        store.AddToCache(path, typeof(Template), template);
        if (_parsing.Count > 0) _cachedDuringParse.Add(path);
        return template;
    }

    private Template Parse(string path, byte[] bytes)
    {
        var template = new Template(path, store);
        var mark = _cachedDuringParse.Count;
        _parsing.Add(template);
        try
        {
            var (roots, isScene) = TemplateParser.Parse(new ParseContext(path, store), bytes);
            template.SetRoots(roots, isScene);
            return template;
        }
        catch (Exception e)
        {
            for (var i = mark; i < _cachedDuringParse.Count; i++) store.RemoveFromCache(_cachedDuringParse[i], typeof(Template));
            _cachedDuringParse.RemoveRange(mark, _cachedDuringParse.Count - mark);
            if (e is TemplateException) throw;
            throw new TemplateException(path, 0, $"could not read the template: {e.Message}", e);
        }
        finally
        {
            _parsing.RemoveAt(_parsing.Count - 1);
            if (_parsing.Count == 0) _cachedDuringParse.Clear();
        }
    }
}
