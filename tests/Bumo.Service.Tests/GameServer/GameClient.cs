/*
 * Lets tests speak to the game server over plain TCP. SendAsync writes bytes untouched, so broken
 * frames can be sent too, while ReceiveAsync gathers reads in a FrameCutter until a whole frame
 * can be taken and decoded. HeartbeatAsync and ClosedAsync are loops over ReceiveAsync. The reads
 * share one cutter and one buffer, so a client must have only one receive running at a time.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Bumo.Wire;

namespace Bumo.Service.Tests.GameServer;

/// <summary>A bare game-server client on a socket: frames out, decoded messages in.</summary>
internal sealed class GameClient : IDisposable
{
    private readonly Socket _socket;
    /// <summary>
    /// Holds the bytes left over between reads, as TCP may split a frame or deliver several
    /// together.
    /// </summary>
    private readonly FrameCutter _cutter = new();
    private readonly byte[] _buffer = new byte[4096];

    private GameClient(Socket socket) => _socket = socket;

    public static async Task<GameClient> ConnectAsync(IPEndPoint server, string source = "127.0.0.1")
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Binding the source address lets a test appear as a different client address; port 0
        // leaves the port to the system.
        socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
        await socket.ConnectAsync(server);
        return new GameClient(socket);
    }

    public static byte[] Heartbeat(float localTime)
    {
        // Two bytes of message code, then the four-byte float, both little-endian.
        var message = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(message, 10005);
        BinaryPrimitives.WriteSingleLittleEndian(message.AsSpan(2), localTime);
        return FrameCodec.Encode(message, XorKey.Default);
    }

    public Task SendAsync(byte[] bytes) => _socket.SendAsync(bytes);

    /// <summary>The next message, or null when the server closed the connection; fails after <paramref name="seconds"/>.</summary>
    public async Task<(ushort Code, byte[] Body)?> ReceiveAsync(double seconds = 10)
    {
        // One timer spans all the reads of this call. When it runs out, the
        // OperationCanceledException goes to the caller, and ClosedAsync depends on that.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        while (true)
        {
            // Looks at buffered bytes before reading: a frame that came along with the previous
            // one would otherwise wait for traffic that may never come.
            if (_cutter.TryTake(out var body))
            {
                Assert.True(FrameCodec.TryDecode(body, XorKey.Default, out var code, out var message), "the server sent a frame that does not decode");
                return (code, message);
            }
            int n;
            try
            {
                n = await _socket.ReceiveAsync(_buffer, timeout.Token);
            }
            catch (SocketException)
            {
                // A reset connection counts as closed, just like the orderly end that reads zero
                // bytes.
                return null;
            }
            if (n == 0) return null;
            _cutter.Append(_buffer.AsSpan(0, n));
        }
    }

    /// <summary>Sends a heartbeat and returns the reply's echoed local time and server time.</summary>
    public async Task<(float LocalTime, long ServerTime)> HeartbeatAsync(float localTime)
    {
        await SendAsync(Heartbeat(localTime));
        // Skips other messages, such as the 10007 sent on connecting. In the reply the echoed
        // float fills bytes 0 to 3 and the server time starts at byte 4.
        while (await ReceiveAsync() is { } message)
            if (message.Code == 10006)
                return (BinaryPrimitives.ReadSingleLittleEndian(message.Body), BinaryPrimitives.ReadInt64LittleEndian(message.Body.AsSpan(4)));
        throw new InvalidOperationException("closed before the heartbeat reply");
    }

    /// <summary>Reads until the server closes; true when it did within <paramref name="seconds"/>.</summary>
    public async Task<bool> ClosedAsync(double seconds = 10)
    {
        try
        {
            // Messages still waiting are read and dropped, and each one starts a new wait of the
            // same length.
            while (await ReceiveAsync(seconds) is not null) { }
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => _socket.Dispose();
}
