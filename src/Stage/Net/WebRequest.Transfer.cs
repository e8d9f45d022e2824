using System.Buffers;
using System.Globalization;

namespace Stage.Net;

// The background half of a request: everything here runs off the main thread and reports only
// through the outcome it posts, so nothing it throws can reach the thread pool.
public sealed partial class WebRequest
{
    private const int ChunkBytes = 64 * 1024;

    private async Task RunAsync(IDisposable work)
    {
        WebOutcome outcome;
        try { outcome = await TransferAsync().ConfigureAwait(false); }
        catch (Exception e) { outcome = WebOutcome.NetworkFailure(Cause(e)); }
        try { _client.MainThread.Post(() => Finish(outcome)); }
        finally { work.Dispose(); }
    }

    private async Task<WebOutcome> TransferAsync()
    {
        using var timeout = _timeout == System.Threading.Timeout.InfiniteTimeSpan
            ? new CancellationTokenSource()
            : new CancellationTokenSource(_timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeout.Token, _client.ShutdownToken);
        try
        {
            if (ParseUrl(out var invalid) is not { } uri) return WebOutcome.NetworkFailure(invalid ?? "Invalid URL");
            linked.Token.ThrowIfCancellationRequested();
            return uri.IsFile
                ? await ReadFileAsync(uri, linked.Token).ConfigureAwait(false)
                : await FetchAsync(uri, linked.Token).ConfigureAwait(false);
        }
        // Once cancelled, whatever fails (a cancelled read, a disposed handler) failed because of it.
        catch (Exception) when (linked.IsCancellationRequested)
        {
            if (_abort.IsCancellationRequested) return WebOutcome.NetworkFailure("Request aborted", aborted: true);
            if (timeout.IsCancellationRequested) return WebOutcome.NetworkFailure($"Request timed out after {Seconds(_timeout)} s");
            return WebOutcome.NetworkFailure("Web client was disposed");
        }
    }

    /// <summary>The URI to request, or null with the reason in <paramref name="error"/>.</summary>
    private Uri? ParseUrl(out string? error)
    {
        error = Check(Uri.TryCreate(Url, UriKind.Absolute, out var uri) ? uri : null);
        return error is null ? uri : null;

        string? Check(Uri? u)
        {
            if (u is null) return "Invalid URL";
            if (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) return null;
            if (!u.IsFile) return $"Unsupported URL scheme \"{u.Scheme}\"";
            // A bare path parses as a file URI; only an explicit file: URL may read the disk.
            if (!Url.TrimStart().StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return "Invalid URL";
            if (u.Host.Length > 0 && !u.IsLoopback) return "File URLs must name a local path";
            return _method == HttpMethod.Get ? null : "Only GET can read a file URL";
        }
    }

    private async Task<WebOutcome> FetchAsync(Uri uri, CancellationToken token)
    {
        using var request = new HttpRequestMessage(_method, uri) { Content = _content };
        foreach (var (name, value) in _headers) ApplyHeader(request, name, value);
        using var response = await _client.Http
            .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var headers = CollectHeaders(response);
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] body;
        await using (stream.ConfigureAwait(false))
            body = await ReadBodyAsync(stream, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
        var code = (long)response.StatusCode;
        return new WebOutcome(code, code >= 400 ? StatusLine(response) : null, IsNetworkError: false, WasAborted: false, body, headers);
    }

    private async Task<WebOutcome> ReadFileAsync(Uri uri, CancellationToken token)
    {
        var path = uri.LocalPath;
        FileStream file;
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkBytes, useAsync: true); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WebOutcome.NetworkFailure($"File not found: {path}");
        }
        byte[] body;
        await using (file.ConfigureAwait(false))
            body = await ReadBodyAsync(file, file.Length > 0 ? file.Length : null, token).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = body.Length.ToString(CultureInfo.InvariantCulture),
        };
        return new WebOutcome(200, null, IsNetworkError: false, WasAborted: false, body, headers);
    }

    /// <summary>Reads the whole body, counting bytes as they arrive so progress can be shown.</summary>
    private async Task<byte[]> ReadBodyAsync(Stream stream, long? length, CancellationToken token)
    {
        var max = _client.MaxResponseBytes;
        if (length > max) throw new IOException($"Response of {length} bytes is over the {max} byte limit");
        Interlocked.Exchange(ref _expected, length ?? -1);
        // A claimed length only sizes the first buffer: a server may claim much and send nothing.
        using var body = new MemoryStream((int)Math.Min(length ?? 0, 1 << 20));
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > max) throw new IOException($"Response is over the {max} byte limit");
                body.Write(chunk, 0, read);
                Interlocked.Add(ref _downloaded, read);
                // A float write cannot tear, and completion (which sets 1) is posted only after the last one.
                if (length > 0) Progress = (float)Math.Min(1.0, (double)body.Length / length.Value);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }
        return body.ToArray();
    }

    private static void ApplyHeader(HttpRequestMessage request, string name, string value)
    {
        if (request.Headers.TryAddWithoutValidation(name, value)) return;
        // Content-Type and its kin belong to the body; without a body there is nowhere to put them.
        if (request.Content is not { } content) return;
        content.Headers.Remove(name);
        content.Headers.TryAddWithoutValidation(name, value);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            var joined = string.Join(", ", values);
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + joined : joined;
        }
        return headers;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var v = response.Version;
        var version = v.Major >= 2 && v.Minor == 0 ? v.Major.ToString(CultureInfo.InvariantCulture) : $"{v.Major}.{v.Minor}";
        return $"HTTP/{version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
    }

    /// <summary>The innermost message: "Connection refused" says more than "An error occurred while sending".</summary>
    private static string Cause(Exception e)
    {
        var message = e.GetBaseException().Message;
        return string.IsNullOrWhiteSpace(message) ? e.Message : message;
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}
