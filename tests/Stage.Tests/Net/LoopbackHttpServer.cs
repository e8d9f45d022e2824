using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Stage.Tests.Net;

/// <summary>What the server saw of one request.</summary>
internal sealed record SeenRequest(string Method, string Path, string? ContentType, byte[] Body, Dictionary<string, string?> Headers);

/// <summary>A real HTTP server on a free loopback port, answering with <c>handler</c>.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // Another process may grab the free port between probe and bind; try a few.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body);
            var headers = request.Headers.AllKeys.ToDictionary(k => k!, k => request.Headers[k], StringComparer.OrdinalIgnoreCase);
            Seen.Enqueue(new SeenRequest(request.HttpMethod, request.Url!.AbsolutePath, request.ContentType, body.ToArray(), headers));
            await _handler(context);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client may have gone (abort, time-out); the test judges what the client saw.
        }
    }

    public void Dispose() => _listener.Close();
}
