using System.Net;

namespace Stage.Net;

/// <summary>
/// Makes the engine's web requests. One per engine: it owns a single pooled HTTP connection
/// handler, and every request completes on the main thread through <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly CancellationTokenSource _shutdown = new();
    private TimeSpan _defaultTimeout = TimeSpan.FromSeconds(20);
    private long _maxResponseBytes = 512L * 1024 * 1024;

    public WebClient(MainThreadQueue mainThread, EngineLog log)
    {
        MainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Recycled so a long-running program notices DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxAutomaticRedirections = 10,
        };
        // Time-outs are per request, so the shared client must never cut one short itself.
        Http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Time-out given to new requests; positive, or <see cref="Timeout.InfiniteTimeSpan"/>. 20 s by default.</summary>
    public TimeSpan DefaultTimeout
    {
        get => _defaultTimeout;
        set => _defaultTimeout = WebRequest.CheckTimeout(value);
    }

    /// <summary>Largest body, in bytes, a request accepts; a longer one ends as a network error. 512 MiB by default.</summary>
    public long MaxResponseBytes
    {
        get => Interlocked.Read(ref _maxResponseBytes);
        set => Interlocked.Exchange(ref _maxResponseBytes, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Must be positive."));
    }

    internal MainThreadQueue MainThread { get; }

    internal EngineLog Log { get; }

    internal HttpClient Http { get; }

    /// <summary>Cancelled when the client is disposed, ending every request still in flight.</summary>
    internal CancellationToken ShutdownToken => _shutdown.Token;

    internal bool IsDisposed => _shutdown.IsCancellationRequested;

    /// <summary>A GET request for <paramref name="url"/> (http, https or file); call <see cref="WebRequest.Send"/> to start it.</summary>
    public WebRequest Get(string url) => new(this, HttpMethod.Get, url, content: null);

    /// <summary>
    /// A POST of <paramref name="fields"/> as a UTF-8 URL-encoded form, fields in the given order.
    /// Call <see cref="WebRequest.Send"/> to start it.
    /// </summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // Copied now so later changes to the caller's collection do not leak into the request.
        var body = new FormUrlEncodedContent(fields.ToList());
        return new WebRequest(this, HttpMethod.Post, url, body);
    }

    /// <summary>Ends every request in flight as a network error; their completions are still posted.</summary>
    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        Http.Dispose();
    }
}
