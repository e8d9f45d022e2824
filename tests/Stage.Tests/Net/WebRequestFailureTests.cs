/*
 * Checks how a WebClient request ends when no usable answer comes, along with file URLs and
 * refused headers. Send works in the background and posts its completion to the queue of the
 * TestFrame, so a test sends, calls _frame.Finish to drain that queue on its own thread, and only
 * then reads the result. xUnit builds a new instance for each test case, so frame, client and
 * temporary folder are not shared between cases.
 */
using System.Text;
using Stage.Net;

namespace Stage.Tests.Net;

public sealed class WebRequestFailureTests : IDisposable
{
    private readonly TestFrame _frame = new();
    private readonly WebClient _client;
    private readonly string _dir = Directory.CreateTempSubdirectory("stage-web-").FullName;

    public WebRequestFailureTests() => _client = new WebClient(_frame.Queue, _frame.Log);

    public void Dispose()
    {
        _client.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A network error means no response at all: code 0, no body, and IsHttpError stays false.
    /// </summary>
    private static void AssertNetworkError(WebRequest request, string errorPart)
    {
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains(errorPart, request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{port}/x", "refused")]
    [InlineData("not a url", "Invalid URL")]
    [InlineData("ftp://127.0.0.1/x", "Unsupported URL scheme")]
    [InlineData("/etc/hostname", "Invalid URL")] // a bare path must not read the disk
    public void Unreachable_or_unusable_urls_end_as_network_errors(string url, string errorPart)
    {
        // FreePort has already released the port, so nothing is expected to listen there and the
        // connection is refused.
        var request = _client.Get(url.Replace("{port}", LoopbackHttpServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture))).Send();
        _frame.Finish(request);
        AssertNetworkError(request, errorPart);
        Assert.Equal(LogLevel.Warning, Assert.Single(_frame.Log.Entries).Level);
    }

    [Theory]
    [InlineData(null)] // never answers
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc")] // stalls inside the body
    public void A_silent_server_ends_in_a_time_out(string? prefix)
    {
        using var server = new SilentServer(prefix);
        var request = _client.Get(server.Url);
        // The value comes back in the error text as "0.5 s". In the stalling case 3 of 100
        // promised bytes arrive, and they are dropped.
        request.Timeout = TimeSpan.FromSeconds(0.5);
        request.Send();
        _frame.Finish(request);

        AssertNetworkError(request, "Request timed out after 0.5 s");
        Assert.Contains("Request timed out", Assert.Single(_frame.Log.Entries).Text);
    }

    [Theory]
    [InlineData(true, "Request aborted")]
    [InlineData(false, "disposed")]
    public void Abort_or_client_dispose_ends_a_request_in_flight(bool abort, string errorPart)
    {
        using var server = new SilentServer();
        var request = _client.Get(server.Url).Send();
        // Send counts its work before it returns, so no waiting is needed here.
        Assert.Equal(1, _frame.Queue.PendingWork);
        // On the dispose path the class's Dispose disposes the client a second time, so
        // WebClient.Dispose must be repeatable.
        if (abort) request.Abort();
        else _client.Dispose();
        _frame.Finish(request);

        AssertNetworkError(request, errorPart);
        // The count falls on a background thread after the completion is posted, so it is polled.
        Assert.True(SpinWait.SpinUntil(() => _frame.Queue.PendingWork == 0, TimeSpan.FromSeconds(5)));
        if (abort) Assert.Empty(_frame.Log.Entries); // asked for, not a failure
    }

    [Fact]
    public void File_url_reads_the_file()
    {
        var path = Path.Combine(_dir, "take 1.txt");
        // Encoding.UTF8 writes a 3-byte order mark before the 14 characters: Bytes must keep all
        // 17, while Text must drop the mark.
        File.WriteAllText(path, "straight 8ths\n", Encoding.UTF8);
        var request = _client.Get(new Uri(path).AbsoluteUri).Send();
        _frame.Finish(request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("straight 8ths\n", request.Text);
        Assert.Equal(File.ReadAllBytes(path), request.Bytes);
        Assert.Equal(request.Bytes.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void Missing_file_is_a_network_error()
    {
        var path = Path.Combine(_dir, "absent.wav");
        var request = _client.Get(new Uri(path).AbsoluteUri).Send();
        _frame.Finish(request);
        AssertNetworkError(request, "File not found");
    }

    /// <summary>
    /// SetHeader itself throws, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("X-Ok", "a\r\nX-Injected: 1")]
    [InlineData("X-Ok", "a\nb")]
    [InlineData("Bad Name", "a")]
    [InlineData("X-Bad:", "a")]
    [InlineData("", "a")]
    public void Malformed_headers_are_refused(string name, string value)
    {
        var request = _client.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => request.SetHeader(name, value));
    }
}
