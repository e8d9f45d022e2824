using System.Net;
using System.Net.Sockets;
using Bumo.Service.GameServer;
using Bumo.Service.Hosting;
using Bumo.Wire;

namespace OrvFramework.Tests.Net.Socket;

/// <summary>The app on the headless host with its socket component; waits run in real time, as the network does.</summary>
internal sealed class SocketRig : IDisposable
{
    public AppHarness App { get; } = new();

    public SocketComponent Socket => GameEntry.Socket;

    /// <summary>Steps frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    public bool WaitReal(Func<bool> condition, double seconds = 10) => WaitReal(App, condition, seconds);

    /// <summary>Steps <paramref name="app"/> until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    public static bool WaitReal(AppHarness app, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            app.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public void AssertWait(Func<bool> condition, double seconds = 10) => Assert.True(WaitReal(condition, seconds), App.LogText);

    /// <summary>Points the link at <paramref name="endPoint"/> with short waits, and starts it as log-on does.</summary>
    public GameServerLink StartLink(IPEndPoint endPoint)
    {
        Socket.GameServerIp = endPoint.Address.ToString();
        Socket.GameServerPort = endPoint.Port;
        var link = Socket.Link;
        link.HeartbeatInterval = 0.2f;
        link.ReplyTimeout = 2;
        link.ConnectTimeout = 2;
        link.MinRetryWait = 0.1f;
        link.MaxRetryWait = 0.8f;
        link.Start();
        return link;
    }

    public void Dispose() => App.Dispose();
}

/// <summary>A real service with its game server on a loopback port (free, or the one given), the database prepared behind it.</summary>
internal sealed class GameServerHost : IAsyncDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-game-server-").FullName;

    public BumoServiceHost Service { get; private set; } = null!;

    public IPEndPoint EndPoint => Service.GameServer!;

    public static async Task<GameServerHost> StartAsync(int port = 0, Action<GameServerOptions>? configure = null)
    {
        var host = new GameServerHost();
        var game = new GameServerOptions { Listen = $"127.0.0.1:{port}" };
        configure?.Invoke(game);
        host.Service = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = host._dir, PrepareDatabaseInBackground = true, RateLimitPerSecond = 0, GameServer = game,
        });
        return host;
    }

    private bool _disposed;

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        await Service.DisposeAsync();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

/// <summary>A one-connection TCP server the test drives byte by byte.</summary>
internal sealed class RawServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public RawServer() => _listener.Start();

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public System.Net.Sockets.Socket Accept() => _listener.AcceptSocket();

    public static byte[] Frame(ushort code, params byte[] body) => FrameCodec.Encode([(byte)code, (byte)(code >> 8), .. body], XorKey.Default);

    public void Dispose() => _listener.Stop();
}
