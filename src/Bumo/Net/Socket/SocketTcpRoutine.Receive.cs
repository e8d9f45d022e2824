using System.Net.Sockets;
using Bumo.Wire;

namespace OrvFramework;

public sealed partial class SocketTcpRoutine
{
    private readonly byte[] _receiveBuffer = new byte[1024];
    private readonly FrameCutter _receiveMS = new();
    private readonly Queue<byte[]> _receiveQueue = new();
    private int _receiveCount;

    // Receive thread: the buffer and the cutter are its alone; bodies cross to the main thread through the locked queue.
    private async Task ReceiveAsync(Socket socket, int generation)
    {
        string remote = socket.RemoteEndPoint?.ToString() ?? "";
        _receiveMS.Clear();
        while (true)
        {
            int n;
            try
            {
                n = await socket.ReceiveAsync(_receiveBuffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                n = 0;
            }
            if (generation != Volatile.Read(ref _generation)) return;
            if (n == 0)
            {
                Owner.LogFromThread(string.Format(System.Globalization.CultureInfo.InvariantCulture, "服务器{0}断开连接", remote), error: true);
                Volatile.Write(ref _serverClosed, 1);
                return;
            }
            _receiveMS.Append(_receiveBuffer.AsSpan(0, n));
            while (_receiveMS.TryTake(out var body))
                lock (_receiveQueue) _receiveQueue.Enqueue(body);
        }
    }

    // The budget carries over between frames: it is reset only when it runs out.
    private void ReceiveStep()
    {
        while (_receiveCount <= Owner.MaxReceiveCount)
        {
            _receiveCount++;
            byte[]? body;
            lock (_receiveQueue) _receiveQueue.TryDequeue(out body);
            if (body is null) return;
            if (!FrameCodec.TryDecode(body, Owner.Key, out var code, out var messageBody)) return;
            Owner.Dispatch(code, messageBody);
        }
        _receiveCount = 0;
    }

    /// <summary>The receive budget counter, for tests.</summary>
    internal int ReceiveBudgetUsed => _receiveCount;

    /// <summary>Frame bodies waiting for the main thread, for tests.</summary>
    internal int ReceivedWaiting
    {
        get { lock (_receiveQueue) return _receiveQueue.Count; }
    }
}
