/*
 * Measures how many request and reply round trips the game server completes per second over
 * loopback. RunAsync starts a host, connects all the clients and then runs one LoopAsync per
 * socket until a shared timer expires. The loops return their round-trip times, which are merged
 * and sorted for a single table row. NextAsync does the receiving, for the first message as well
 * as for the replies.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using Bumo.Service.GameServer;
using Bumo.Service.Hosting;
using Bumo.Wire;

namespace Bumo.Service.Bench;

/// <summary>
/// The game server's heartbeats per second: 200 clients on loopback, each sending a heartbeat and
/// waiting for its reply before the next (closed loop), for the set time.
/// </summary>
internal static class GameServerRun
{
    /// <summary>
    /// Also used as the server's per-address connection limit, because all clients share one
    /// address.
    /// </summary>
    public const int Clients = 200;

    public static async Task RunAsync(BenchSettings s)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bumo-game-bench-" + Guid.NewGuid().ToString("N")[..8]);
        // The rate limit is set to 0 for this run, and the game server listens on port 0, so the
        // clients connect to the endpoint the host reports.
        await using var host = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = dir, PrepareDatabaseInBackground = true, RateLimitPerSecond = 0,
            GameServer = new GameServerOptions { Listen = "127.0.0.1:0", ConnectionsPerAddress = Clients },
        });
        try
        {
            // All clients are connected before the clock starts, so connecting is not part of the
            // rate.
            var sockets = await Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await socket.ConnectAsync(host.GameServer!);
                return socket;
            }));
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(s.Seconds));
            var clock = Stopwatch.StartNew();
            var counts = await Task.WhenAll(sockets.Select(socket => LoopAsync(socket, stop.Token)));
            // Read after the last loop has ended, so round trips that finish past the deadline are
            // matched by the longer time.
            var seconds = clock.Elapsed.TotalSeconds;
            foreach (var socket in sockets) socket.Dispose();
            var all = counts.SelectMany(c => c).Order().ToArray();
            Console.WriteLine($"| {Clients} | {all.Length / seconds:N0} | {Percentile(all, 0.5):0.00} | {Percentile(all, 0.99):0.00} |");
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    // Round trips in ms; the first message is the config, skipped.
    private static async Task<List<double>> LoopAsync(Socket socket, CancellationToken stop)
    {
        // One cutter per connection, as it holds the bytes of frames that have not fully arrived.
        var cutter = new FrameCutter();
        var buffer = new byte[1024];
        var times = new List<double>();
        var message = new byte[6];
        // The number fills the first two bytes, low byte first (0x15, 0x27); the other four stay
        // zero.
        BinaryPrimitives.WriteUInt16LittleEndian(message, 10005);
        // Takes the server's opening message first; otherwise it would pass for the first reply
        // and each later reply would be matched one request late.
        await NextAsync(socket, cutter, buffer);
        // The token is only looked at between round trips, so a started one is completed and
        // counted.
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            await socket.SendAsync(FrameCodec.Encode(message, XorKey.Default));
            await NextAsync(socket, cutter, buffer);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return times;
    }

    private static async Task NextAsync(Socket socket, FrameCutter cutter, byte[] buffer)
    {
        // TCP may split a frame or join several, so buffered bytes are tried first and more are
        // read only while no whole frame is there. The frame's content is dropped.
        while (!cutter.TryTake(out _))
        {
            int n = await socket.ReceiveAsync(buffer);
            // Zero bytes means the peer closed the connection; without the throw this loop would
            // spin forever.
            if (n == 0) throw new IOException("the game server closed a connection");
            cutter.Append(buffer.AsSpan(0, n));
        }
    }

    /// <summary>
    /// Expects sorted input and takes index floor(p * n), capped at the last: for 1000 values, 0.99
    /// gives index 990. With no values it returns 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
}
