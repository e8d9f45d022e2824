using System.Net;
using System.Net.Sockets;
using Bumo.Wire;

namespace OrvFramework;

/// <summary>
/// One connection to a game server: frames queued by <see cref="SendData"/> go out in batches from
/// the per-frame update; a background receive cuts incoming frames into a locked queue, which the
/// update decodes and dispatches on the socket bus. Pooled; <see cref="Connect"/> starts afresh.
/// </summary>
public sealed partial class SocketTcpRoutine : IDisposable
{
    /// <summary>Messages longer than this are compressed.</summary>
    public const int mCompressLen = FrameCodec.CompressLength;

    private Socket? _client;

    // Bumped by every connect and disconnect, so completions of an earlier socket change nothing.
    private int _generation;
    private int _isConnectedOk;
    private int _connectFailed;
    private int _serverClosed;

    /// <summary>Called once on the main thread after a connection is made.</summary>
    public Action? OnConnectOK;

    /// <summary>The component whose limits, key, streams and bus the routine uses; set when it is taken from the pool.</summary>
    internal SocketComponent Owner { get; set; } = null!;

    /// <summary>A connect was started and has not ended in failure or a disconnect.</summary>
    public bool HasSocket => _client is not null;

    /// <summary>The connection is made and the server has not closed it.</summary>
    public bool IsConnected => _registered && _client is { Connected: true } && !ServerClosed;

    /// <summary>The last connect failed (reset by the next connect).</summary>
    public bool ConnectFailed => Volatile.Read(ref _connectFailed) != 0;

    /// <summary>The server closed the connection or receiving failed; nothing more is read.</summary>
    public bool ServerClosed => Volatile.Read(ref _serverClosed) != 0;

    private bool _registered;

    /// <summary>Connects to <paramref name="ip"/> (a numeric IPv4 address; no name lookup) and <paramref name="port"/>; does nothing while connected.</summary>
    public void Connect(string ip, int port)
    {
        if (_client is { Connected: true }) return;
        CloseSocket();
        ResetStreams();
        Socket? socket = null;
        try
        {
            var endPoint = new IPEndPoint(IPAddress.Parse(ip), port);
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            _client = socket;
            int generation = Interlocked.Increment(ref _generation);
            _ = ConnectAsync(socket, endPoint, generation);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or SocketException)
        {
            socket?.Dispose();
            _client = null;
            Volatile.Write(ref _connectFailed, 1);
            GameEntry.LogError("Socket连接失败：" + e.Message);
        }
    }

    private async Task ConnectAsync(Socket socket, IPEndPoint endPoint, int generation)
    {
        try
        {
            await socket.ConnectAsync(endPoint).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A disconnect while connecting is not a failure of this connection: it was given up.
        }
        if (generation != Volatile.Read(ref _generation)) return;
        if (!socket.Connected)
        {
            Owner.LogFromThread("Socket连接失败", error: true);
            Volatile.Write(ref _connectFailed, 1);
            return;
        }
        Owner.LogFromThread("Socket连接成功", error: false);
        Owner.SocketManager.HandOver(this);
        _ = ReceiveAsync(socket, generation);
        Volatile.Write(ref _isConnectedOk, 1);
    }

    /// <summary>Closes the connection, in both directions, and leaves the manager's list; also gives up a connect in progress.</summary>
    public void DisConnect()
    {
        CloseSocket();
        if (_registered) Owner.SocketManager.Remove(this);
        _registered = false;
    }

    /// <summary>Closes the connection and releases the send buffer; the manager does this when it ends.</summary>
    public void Dispose()
    {
        DisConnect();
        lock (_sendQueue) _socketSendMS.Dispose();
    }

    private void CloseSocket()
    {
        Interlocked.Increment(ref _generation);
        var socket = _client;
        _client = null;
        if (socket is null) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException) { }
        socket.Dispose();
    }

    /// <summary>Per frame, main thread: reports a new connection, decodes and dispatches received frames within the budget, then sends.</summary>
    public void OnUpdate()
    {
        if (Interlocked.Exchange(ref _isConnectedOk, 0) == 1)
        {
            OnConnectOK?.Invoke();
            GameEntry.Log(LogCategory.NORMAL, "连接成功");
        }
        ReceiveStep();
        SendStep();
    }

    internal void MarkRegistered(bool registered) => _registered = registered;

    private void ResetStreams()
    {
        Volatile.Write(ref _connectFailed, 0);
        Volatile.Write(ref _serverClosed, 0);
        Volatile.Write(ref _isConnectedOk, 0);
        lock (_sendQueue)
        {
            _sendQueue.Clear();
            _isHasUnDealBytes = false;
            _unDealBytes = null;
            _sendCount = 0;
        }
        lock (_receiveQueue) _receiveQueue.Clear();
        _receiveCount = 0;
    }
}
