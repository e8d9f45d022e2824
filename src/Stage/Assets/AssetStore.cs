namespace Stage.Assets;

/// <summary>
/// Loads assets from the packaged asset folder by relative '/'-separated path with extension
/// ("UI/Forms/UILogOn.yaml"). Each kind is made by an importer that can be replaced, and results
/// are cached per path and kind. Failures (refused path, missing file, wrong kind) give null and
/// one warning in the engine log, never an exception. Main thread only.
/// </summary>
public sealed partial class AssetStore
{
    private readonly Dictionary<Type, Func<string, byte[], object?>> _importers = new();
    private readonly Dictionary<(string Path, Type Type), object> _cache = new();

    /// <summary>A store over <paramref name="rootFolder"/>; loaded assets log to <paramref name="engine"/>.</summary>
    public AssetStore(string rootFolder, Engine engine)
    {
        var full = System.IO.Path.GetFullPath(rootFolder);
        RootFolder = full.EndsWith(System.IO.Path.DirectorySeparatorChar) ? full : full + System.IO.Path.DirectorySeparatorChar;
        Engine = engine;
        RegisterImporter(TextAsset.FromBytes);
        RegisterImporter((p, b) => new BytesAsset(p, b));
        RegisterImporter(DefaultImporters.Texture);
        RegisterImporter((p, b) => GetOrImport(typeof(Texture), p, b, out _) is Texture t ? new Sprite(t) : null);
    }

    /// <summary>Full path of the asset folder, ending with a directory separator.</summary>
    public string RootFolder { get; }

    public Engine Engine { get; }

    /// <summary>
    /// Makes <paramref name="importer"/> build assets of type <typeparamref name="T"/> from a file's
    /// path and bytes, replacing any earlier one. It returns null (or throws) for a file it cannot read.
    /// </summary>
    public void RegisterImporter<T>(Func<string, byte[], T?> importer) where T : class
    {
        _importers[typeof(T)] = importer;
        _offMainThread.Remove(typeof(T));
    }

    /// <summary>True when assets of exactly <paramref name="type"/> can be loaded.</summary>
    public bool HasImporter(Type type) => _importers.ContainsKey(type);

    /// <summary>The asset at <paramref name="path"/> as <typeparamref name="T"/>, from the cache when loaded before; null with a warning on failure.</summary>
    public T? Load<T>(string path) where T : class
    {
        var asset = TryLoad(typeof(T), path, out var error);
        if (asset is null) Engine.Log.Warning(error!);
        return asset as T;
    }

    /// <summary>True when a load of <paramref name="path"/> as <typeparamref name="T"/> would come from the cache (loaded before, not dropped since).</summary>
    public bool IsCached<T>(string path) where T : class => _cache.ContainsKey((path, typeof(T)));

    /// <summary>Drops every cached asset of <paramref name="path"/>; the next load reads the file again.</summary>
    public void Unload(string path)
    {
        DropPrefetched(path);
        foreach (var key in _cache.Keys.Where(k => k.Path == path).ToList()) _cache.Remove(key);
    }

    /// <summary>Drops every cached asset.</summary>
    public void Clear()
    {
        DropPrefetched(null);
        _cache.Clear();
    }

    /// <summary>Loads without logging; on failure returns null and says why.</summary>
    internal object? TryLoad(Type type, string path, out string? error)
    {
        if (!Check(type, path, out var full, out error)) return null;
        if (_cache.TryGetValue((path, type), out var cached)) return cached;
        // A sprite of a prefetched picture need not read the file again: the picture's prefetch has it.
        var bytes = TakePrefetched(type, path) ?? PrefetchedBytes(path) ?? Read(path, full, out error);
        return bytes is null ? null : GetOrImport(type, path, bytes, out error);
    }

    /// <summary>The file's bytes, or null with the reason (not found, refused, unreadable).</summary>
    internal byte[]? ReadBytes(string path, out string? error) =>
        Check(null, path, out var full, out error) ? Read(path, full, out error) : null;

    internal object? Cached(Type type, string path)
    {
        if (!_cache.ContainsKey((path, type))) TakePrefetched(type, path);
        return _cache.GetValueOrDefault((path, type));
    }

    internal void AddToCache(string path, Type type, object asset) => _cache[(path, type)] = asset;

    internal void RemoveFromCache(string path, Type type) => _cache.Remove((path, type));

    internal static string NotFound(string path) => $"asset not found: {AssetPath.Printable(path)}";

    private bool Check(Type? type, string path, out string full, out string? error)
    {
        full = "";
        var problem = AssetPath.Problem(path);
        var resolved = problem is null ? AssetPath.ToFull(RootFolder, path) : null;
        if (resolved is null)
        {
            error = $"asset path refused: '{AssetPath.Printable(path)}' ({problem ?? "outside the asset folder"})";
            return false;
        }
        if (type is not null && !_importers.ContainsKey(type))
        {
            error = $"no importer for {type.Name} (asset {path})";
            return false;
        }
        full = resolved;
        error = null;
        return true;
    }

    private static byte[]? Read(string path, string full, out string? error)
    {
        error = null;
        try
        {
            if (File.Exists(full)) return File.ReadAllBytes(full);
            error = NotFound(path);
        }
        catch (Exception e)
        {
            error = $"asset {path} could not be read: {e.Message}";
        }
        return null;
    }

    /// <summary>The cached asset of this kind, or a fresh import of <paramref name="bytes"/> that is then cached.</summary>
    private object? GetOrImport(Type type, string path, byte[] bytes, out string? error)
    {
        error = null;
        if (_cache.TryGetValue((path, type), out var cached)) return cached;
        TakePrefetched(type, path);
        if (_cache.TryGetValue((path, type), out cached)) return cached;
        object? asset;
        try { asset = _importers[type](path, bytes); }
        catch (Exception e)
        {
            error = $"asset {path} could not be loaded as {type.Name}: {e.Message}";
            return null;
        }
        if (asset is null || !type.IsInstanceOfType(asset))
        {
            error = $"asset {path} could not be loaded as {type.Name}";
            return null;
        }
        _cache[(path, type)] = asset;
        return asset;
    }
}
