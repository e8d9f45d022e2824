namespace Stage.Assets;

public sealed partial class AssetStore
{
    private readonly HashSet<Type> _offMainThread = new();
    private readonly Dictionary<(string Path, Type Type), Task<Prefetched?>> _prefetched = new();
    // Scans still finding what to prefetch; a load waits for them, so it never misses what they name.
    private readonly List<Task<List<((string Path, Type Type) Key, Task<Prefetched?> Work)>>> _scans = new();

    /// <summary>As <see cref="RegisterImporter{T}(Func{string, byte[], T})"/>; <paramref name="offMainThread"/> says the importer may run on a worker (it touches nothing but its arguments), so a prefetch imports there too.</summary>
    public void RegisterImporter<T>(Func<string, byte[], T?> importer, bool offMainThread) where T : class
    {
        RegisterImporter(importer);
        if (offMainThread) _offMainThread.Add(typeof(T));
    }

    /// <summary>
    /// Starts reading the asset on a worker, and importing it there when its kind's importer may run
    /// off the main thread, so a later load finds it ready: the load takes the result, waiting
    /// for it if it is not there yet, and gives the same asset it would have made itself. A prefetch
    /// that fails changes nothing: the load then reads and imports as usual and reports why.
    /// </summary>
    public void Prefetch<T>(string path) where T : class => Prefetch(() => [(path, typeof(T))]);

    /// <summary>
    /// As <see cref="Prefetch{T}"/> for each asset that <paramref name="find"/> names, in its order; it runs
    /// on a worker (it may read files, not load assets), which then reads and imports them
    /// one after the other. One worker, not one each: cold decoders starting side by side slow each
    /// other and whatever else is starting beside them.
    /// </summary>
    public void Prefetch(Func<IEnumerable<(string Path, Type Type)>> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        var importers = _importers.Where(i => _offMainThread.Contains(i.Key)).ToDictionary();
        _scans.Add(Task.Run(() =>
        {
            List<(string Path, Type Type)> keys;
            // A finder that fails prefetches nothing; the loads then do their own work.
            try { keys = find().Distinct().ToList(); }
            catch (Exception) { keys = []; }
            var started = keys.Select(key => (Key: key, Done: new TaskCompletionSource<Prefetched?>(TaskCreationOptions.RunContinuationsAsynchronously))).ToList();
            // Its own thread: a load on the main thread may be waiting for it while the pool is busy starting up.
            _ = Task.Factory.StartNew(() =>
            {
                foreach (var (key, done) in started) done.SetResult(PrefetchOne(key.Path, key.Type, importers.GetValueOrDefault(key.Type)));
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return started.Select(s => (s.Key, s.Done.Task)).ToList();
        }));
    }

    /// <summary>The bytes and, with an importer that may run here, the asset; null when reading or importing failed (the load then says why).</summary>
    private Prefetched? PrefetchOne(string path, Type type, Func<string, byte[], object?>? importer)
    {
        try
        {
            if (ReadBytes(path, out _) is not { } bytes) return null;
            if (importer is null) return new Prefetched(bytes, null);
            return importer(path, bytes) is { } asset && type.IsInstanceOfType(asset) ? new Prefetched(bytes, asset) : null;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Moves a prefetched asset of this path and kind into the cache, waiting for it if need be; the bytes when only they were read.</summary>
    private byte[]? TakePrefetched(Type type, string path)
    {
        if (_scans.Count > 0) MergeScans();
        if (_prefetched.Count == 0 || !_prefetched.Remove((path, type), out var work)) return null;
        if (work.GetAwaiter().GetResult() is not { } done) return null;
        if (done.Asset is not null) _cache[(path, type)] = done.Asset;
        return done.Bytes;
    }

    /// <summary>The file as a prefetch of the same path in another kind read it (waiting for it if need be); null when none did.</summary>
    private byte[]? PrefetchedBytes(string path)
    {
        if (_scans.Count > 0) MergeScans();
        foreach (var (key, work) in _prefetched)
            if (key.Path == path && work.GetAwaiter().GetResult() is { } done) return done.Bytes;
        return null;
    }

    private void MergeScans()
    {
        foreach (var scan in _scans)
            foreach (var (key, work) in scan.GetAwaiter().GetResult())
                if (!_cache.ContainsKey(key)) _prefetched.TryAdd(key, work);
        _scans.Clear();
    }

    private void DropPrefetched(string? path)
    {
        if (_scans.Count > 0) MergeScans();
        if (path is null) _prefetched.Clear();
        else foreach (var key in _prefetched.Keys.Where(k => k.Path == path).ToList()) _prefetched.Remove(key);
    }

    private sealed record Prefetched(byte[] Bytes, object? Asset);
}
