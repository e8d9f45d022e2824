namespace Stage.Assets;

public sealed partial class AssetStore
{
    /// <summary>
    /// Loads like <see cref="Load{T}"/> but reads the file on a background thread. The request
    /// completes in a later frame, on the main thread, even when the asset is cached or the path
    /// is refused; importing runs on the main thread. A failed load completes with a null asset.
    /// </summary>
    public AssetRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new AssetRequest<T>(path);
        var type = typeof(T);
        if (!Check(type, path, out var full, out var error))
        {
            Engine.Log.Warning(error!);
            Engine.MainThread.Post(() => request.Finish(null));
            return request;
        }
        if (_cache.TryGetValue((path, type), out var cached))
        {
            Engine.MainThread.Post(() => request.Finish(cached as T));
            return request;
        }
        var work = Engine.MainThread.BeginWork();
        Task.Run(() =>
        {
            try
            {
                var bytes = Read(path, full, out var readError);
                Engine.MainThread.Post(() => request.Finish(FinishLoad(type, path, bytes, readError) as T));
            }
            finally { work.Dispose(); }
        });
        return request;
    }

    private object? FinishLoad(Type type, string path, byte[]? bytes, string? readError)
    {
        var asset = bytes is null ? null : GetOrImport(type, path, bytes, out readError);
        if (asset is null) Engine.Log.Warning(readError!);
        return asset;
    }
}

/// <summary>An asset load in flight; <see cref="Asset"/> is set (or stays null on failure) when it is done.</summary>
public sealed class AssetRequest<T> : AsyncOperation where T : class
{
    internal AssetRequest(string path) => Path = path;

    /// <summary>The requested asset path.</summary>
    public string Path { get; }

    /// <summary>The loaded asset; null until done, and null when the load failed.</summary>
    public T? Asset { get; private set; }

    internal void Finish(T? asset)
    {
        Asset = asset;
        Complete();
    }
}
