namespace Stage.Net;

/// <summary>
/// One web request: set it up, <see cref="Send"/> it, and read the results once
/// <see cref="AsyncOperation.IsDone"/> is true. The transfer runs in the background; results are
/// published and <see cref="AsyncOperation.Completed"/> raised on the main thread.
/// </summary>
public sealed partial class WebRequest : AsyncOperation, IDisposable
{
    private readonly WebClient _client;
    private readonly HttpMethod _method;
    private readonly HttpContent? _content;
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _abort = new();
    private TimeSpan _timeout;
    private int _sent;
    private long _downloaded;
    private long _expected = -1;
    private WebOutcome? _outcome;
    private string? _text;

    internal WebRequest(WebClient client, HttpMethod method, string url, HttpContent? content)
    {
        _client = client;
        _method = method;
        _content = content;
        Url = url ?? throw new ArgumentNullException(nameof(url));
        _timeout = client.DefaultTimeout;
    }

    /// <summary>The URL as given.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method => _method.Method;

    /// <summary>Time-out of the whole transfer, body included; positive, or infinite. Defaults to the client's.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set { ThrowIfSent(); _timeout = CheckTimeout(value); }
    }

    /// <summary>True once <see cref="Send"/> has been called.</summary>
    public bool IsSent => Volatile.Read(ref _sent) != 0;

    /// <summary>HTTP status code; 200 for a file read; 0 when no response arrived or before completion.</summary>
    public long ResponseCode => _outcome?.Code ?? 0;

    /// <summary>True when no usable response arrived: DNS, refused, reset, time-out, abort, bad URL, missing file.</summary>
    public bool IsNetworkError => _outcome?.IsNetworkError ?? false;

    /// <summary>True when the server answered with a status of 400 or more; the body is still readable.</summary>
    public bool IsHttpError => _outcome is { IsNetworkError: false, Code: >= 400 };

    /// <summary>Readable cause of failure, e.g. "HTTP/1.1 404 Not Found"; null on success and before completion.</summary>
    public string? Error => _outcome?.Error;

    /// <summary>The body as received; empty before completion and on network errors.</summary>
    public byte[] Bytes => _outcome?.Body ?? [];

    /// <summary>The body decoded with the charset of its content type, UTF-8 when none or unknown.</summary>
    public string Text
    {
        get
        {
            if (_outcome is not { } outcome) return "";
            return _text ??= ResponseText.Decode(outcome.Body, outcome.Headers.GetValueOrDefault("Content-Type"));
        }
    }

    /// <summary>Response and content headers, names case-insensitive, repeated values joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _outcome?.Headers ?? WebOutcome.NoHeaders;

    /// <summary>Body bytes received so far; safe to read from any thread while the transfer runs.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>
    /// Fraction of the body received, 0 to 1; stays 0 while the length is unknown, 1 once done.
    /// Safe to read from any thread while the transfer runs.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / expected) : 0f;
        }
    }

    /// <summary>Sets a request header, replacing an earlier value; before <see cref="Send"/> only. Rejects malformed names and values.</summary>
    public WebRequest SetHeader(string name, string value)
    {
        ThrowIfSent();
        HeaderRules.Check(name, value);
        _headers[name] = value;
        return this;
    }

    /// <summary>Starts the transfer and returns this request, so a routine can yield it. Once only.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new InvalidOperationException("The request has already been sent.");
        // Taken here, not on the pool thread, so the host cannot advance its clock before the work starts.
        var work = _client.MainThread.BeginWork();
        _ = Task.Run(() => RunAsync(work));
        return this;
    }

    /// <summary>Stops the request; it completes as a network error "Request aborted". No effect once done.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _abort.Cancel();
    }

    /// <summary>Aborts the transfer if it still runs; what it holds is released when it completes.</summary>
    public void Dispose() => Abort();

    internal static TimeSpan CheckTimeout(TimeSpan value) =>
        value > TimeSpan.Zero || value == System.Threading.Timeout.InfiniteTimeSpan
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "A time-out must be positive or infinite.");

    private void ThrowIfSent()
    {
        if (IsSent) throw new InvalidOperationException("The request has already been sent.");
    }

    /// <summary>Publishes the result; runs on the main thread from the queue.</summary>
    private void Finish(WebOutcome outcome)
    {
        _outcome = outcome;
        // Abort runs on the main thread too and does nothing once done, so nothing uses the source after this.
        _abort.Dispose();
        if (outcome.Error is { } error && !outcome.WasAborted)
            _client.Log.Warning($"Web request failed: {Method} {SafeUrl(Url)}: {error}");
        Complete();
    }

    /// <summary>The URL fit for a log: no user info, query or fragment, which may carry secrets.</summary>
    internal static string SafeUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "(invalid URL)";
        if (uri.IsFile) return uri.LocalPath;
        return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }
}
