/*
 * Runs WebClient against a real loopback HTTP server and checks what a request reports about its
 * body, headers, status, progress and errors. Each test gives LoopbackHttpServer a handler that
 * writes the reply, sends a request and calls _frame.Finish, which waits for the posted completion
 * and drains it on the test thread. Results are read after that; only progress is also read
 * earlier. What the server received is read from server.Seen, which is filled before the handler
 * runs and so is complete once the reply has arrived.
 */
using System.Net;
using System.Text;
using WebClient = Stage.Net.WebClient;

namespace Stage.Tests.Net;

public sealed class WebRequestHttpTests : IDisposable
{
    private readonly TestFrame _frame = new();
    private readonly WebClient _client;

    public WebRequestHttpTests() => _client = new WebClient(_frame.Queue, _frame.Log);

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The length is set before the body is written because HttpListener sends the headers with the
    /// first body bytes. LoopbackHttpServer closes the response once the handler returns.
    /// </summary>
    private static async Task Reply(HttpListenerContext context, int status, string contentType, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    [Fact]
    public void Get_delivers_body_and_headers_on_the_draining_thread_only()
    {
        var body = Encoding.UTF8.GetBytes("héllo, pad");
        using var server = new LoopbackHttpServer(ctx =>
        {
            ctx.Response.Headers["X-Reply"] = "yes";
            return Reply(ctx, 200, "text/plain; charset=utf-8", body);
        });
        var request = _client.Get(server.Url("/hello")).SetHeader("X-Token", "t-1");
        // No managed thread has the id -1, so the check below also fails if Completed is never
        // raised.
        var completedOn = -1;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        Assert.Same(request, request.Send());
        _frame.WaitForPost();
        // The token is released right after the result is posted.
        Assert.True(SpinWait.SpinUntil(() => _frame.Queue.PendingWork == 0, TimeSpan.FromSeconds(5)));
        // Finish first asserts that IsDone is still false: although the background work is over,
        // nothing completes until the queue is drained.
        _frame.Finish(request);

        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal("héllo, pad", request.Text);
        Assert.Equal(body, request.Bytes);
        // The server set X-Reply; the lookup has to ignore case.
        Assert.Equal("yes", request.ResponseHeaders["x-reply"]);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(body.Length, request.DownloadedBytes);
        Assert.Equal("t-1", Assert.Single(server.Seen).Headers["X-Token"]);
        Assert.Empty(_frame.Log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Progress_is_readable_while_the_body_arrives(bool lengthKnown)
    {
        // The server sends 100,000 of 200,000 bytes and then waits for release, so the request can
        // be observed exactly half way.
        const int half = 100_000;
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async ctx =>
        {
            if (lengthKnown) ctx.Response.ContentLength64 = 2 * half;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(new byte[half]);
            await ctx.Response.OutputStream.FlushAsync();
            await release.Task;
            await ctx.Response.OutputStream.WriteAsync(new byte[half]);
        });
        var request = _client.Get(server.Url("/big")).Send();

        // DownloadedBytes moves while the body arrives, without any drain of the queue, so it can
        // be polled here.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == half, TimeSpan.FromSeconds(15)));
        Assert.False(request.IsDone);
        // With a known length the ratio is 100,000 / 200,000 = 0.5.
        var expected = lengthKnown ? 0.5f : 0f; // unknown length: no guess
        Assert.Equal(expected, request.DownloadProgress, 3);
        Assert.Equal(expected, request.Progress, 3);
        release.SetResult();
        _frame.Finish(request);

        // Completion reports 1 in both cases, even though the chunked run stood at 0 until then.
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(2 * half, request.DownloadedBytes);
        Assert.Equal(2 * half, request.Bytes.Length);
    }

    /// <summary>
    /// Each row holds a content type, the raw body and the expected text. The rows cover a named
    /// charset, a missing charset with a UTF-8 byte order mark that Text must drop, a charset name
    /// in quotes, and an unknown name, which falls back to UTF-8 instead of failing.
    /// </summary>
    public static TheoryData<string, byte[], string> Charsets => new()
    {
        { "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("café"), "café" },
        { "text/plain", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("café")], "café" },
        { "application/json; charset=\"utf-16\"", Encoding.Unicode.GetBytes("{\"é\":1}"), "{\"é\":1}" },
        { "text/plain; charset=no-such-charset", Encoding.UTF8.GetBytes("café"), "café" },
    };

    [Theory]
    [MemberData(nameof(Charsets))]
    public void Text_is_decoded_with_the_charset_of_the_content_type(string contentType, byte[] body, string expected)
    {
        using var server = new LoopbackHttpServer(ctx => Reply(ctx, 200, contentType, body));
        var request = _client.Get(server.Url("/text")).Send();
        _frame.Finish(request);
        Assert.Equal(expected, request.Text);
        // Decoding leaves Bytes alone, so a byte order mark is still present there.
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void PostForm_sends_fields_url_encoded_in_order()
    {
        using var server = new LoopbackHttpServer(ctx => Reply(ctx, 200, "text/plain", "ok"u8.ToArray()));
        var fields = new[]
        {
            KeyValuePair.Create("b", "1 2"),
            KeyValuePair.Create("a", "x&y=z"),
            KeyValuePair.Create("ü", "€"),
        };
        var request = _client.PostForm(server.Url("/form"), fields).Send();
        _frame.Finish(request);

        Assert.Equal(200, request.ResponseCode);
        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        // The fields keep the order b, a, ü and are not sorted. A space becomes +, the & and =
        // inside a value become %26 and %3D, and other characters are escaped as UTF-8 bytes, so €
        // (E2 82 AC) turns into %E2%82%AC.
        Assert.Equal("b=1+2&a=x%26y%3Dz&%C3%BC=%E2%82%AC", Encoding.ASCII.GetString(seen.Body));
    }

    [Fact]
    public void Http_error_keeps_the_body_and_logs_one_line_without_the_query()
    {
        using var server = new LoopbackHttpServer(ctx => Reply(ctx, 404, "text/plain", "nope"u8.ToArray()));
        var request = _client.Get(server.Url("/missing?key=secret-123")).Send();
        _frame.Finish(request);

        // The server did answer, so a 404 counts as an HTTP error and its body stays readable.
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("nope", request.Text);
        var line = Assert.Single(_frame.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The logged URL ends before the question mark, because a query may carry keys; the reply
        // body is kept out of the log too.
        Assert.Contains($"GET {server.Url("/missing")}", line.Text);
        Assert.Contains("404", line.Text);
        Assert.DoesNotContain("secret", line.Text);
        Assert.DoesNotContain("nope", line.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Body_over_the_size_limit_is_a_network_error(bool lengthKnown)
    {
        using var server = new LoopbackHttpServer(async ctx =>
        {
            // With a Content-Length the excess can be seen from the headers; chunked, it shows
            // only while the body is read. Both must end in the same error.
            if (lengthKnown) ctx.Response.ContentLength64 = 5000;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(new byte[5000]);
        });
        _client.MaxResponseBytes = 1000;
        var request = _client.Get(server.Url("/huge")).Send();
        _frame.Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("1000 byte limit", request.Error);
        // Whatever was read before the limit is dropped, so a caller never gets a truncated body.
        Assert.Empty(request.Bytes);
    }
}
