/*
 * Accepts TCP connections on a free loopback port and holds each one open without ever completing
 * a reply, so that a client under test has to end the request itself by time-out, abort or
 * disposal.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stage.Tests.Net;

/// <summary>Accepts connections, writes <c>prefix</c> (if any) and then never says another word.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = new();
    private readonly string? _prefix;

    public SilentServer(string? prefix = null)
    {
        _prefix = prefix;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/slow";

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                // Keeps the socket open until Dispose, which walks this list from another thread,
                // hence the lock.
                lock (_held) _held.Add(client);
                if (_prefix is not null) await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(_prefix));
            }
        }
        catch (Exception) { } // stopped
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
