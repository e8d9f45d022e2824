using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace OrvFramework.Tests.Net;

/// <summary>A small HTTP server on a loopback port for transport-level cases: it records every request and answers as told.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    /// <param name="port">The port to listen on; a free one when null.</param>
    public LoopbackServer(int? port = null)
    {
        port ??= FreePort();
        Url = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Url + "/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public sealed record Received(string Method, string Path, string? ContentType, string Body)
    {
        /// <summary>The URL-encoded form fields, in the order sent.</summary>
        public List<KeyValuePair<string, string>> Form => Body.Length == 0 ? [] :
            Body.Split('&').Select(p => p.Split('=', 2)).Select(kv => new KeyValuePair<string, string>(Decode(kv[0]), Decode(kv.Length > 1 ? kv[1] : ""))).ToList();

        private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
    }

    /// <summary>Base URL, without a trailing slash.</summary>
    public string Url { get; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>The answer to each request: status and body.</summary>
    public Func<Received, (int Status, string Body)> Reply { get; set; } = _ => (200, "");

    /// <summary>A port that was free a moment ago: nothing answers there.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>An answer that passes the request on to <paramref name="baseUrl"/> and returns what it said.</summary>
    public static Func<Received, (int Status, string Body)> ForwardTo(string baseUrl) => r =>
    {
        using var client = new HttpClient();
        var content = new StringContent(r.Body, Encoding.UTF8);
        if (r.ContentType is { } type) content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
        using var reply = client.PostAsync(baseUrl.TrimEnd('/') + r.Path, content).GetAwaiter().GetResult();
        return ((int)reply.StatusCode, reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    };

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var received = new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType, await reader.ReadToEndAsync());
            Requests.Enqueue(received);
            var (status, body) = Reply(received);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
