using Bumo.Wire;

namespace OrvFramework;

public sealed partial class SocketTcpRoutine
{
    private readonly Queue<byte[]> _sendQueue = new();
    private readonly MSUtil _socketSendMS = new();
    private int _sendCount;
    private bool _isHasUnDealBytes;
    private byte[]? _unDealBytes;

    /// <summary>Sizes of the batches handed to the socket, for tests of the batching.</summary>
    internal event Action<int>? BatchSent;

    /// <summary>Frames <paramref name="message"/> (proto code and body) and queues it for the next send step; a message too large to frame is refused and logged.</summary>
    public void SendData(byte[] message)
    {
        byte[] frame;
        try
        {
            frame = MakeDate(message);
        }
        catch (FrameTooLargeException e)
        {
            GameEntry.LogError("SendData: " + e.Message);
            return;
        }
        lock (_sendQueue) _sendQueue.Enqueue(frame);
    }

    /// <summary>One complete frame for <paramref name="data"/>: compressed past <see cref="mCompressLen"/> bytes, scrambled, with its CRC.</summary>
    public byte[] MakeDate(byte[] data) => FrameCodec.Encode(data, Owner.Key);

    // Frames keep their order; a frame over the byte budget goes out alone, the step after it was held back.
    private void SendStep()
    {
        if (_sendCount >= Owner.MaxSendCount)
        {
            _sendCount = 0;
            return;
        }
        byte[] batch;
        lock (_sendQueue)
        {
            if (_sendQueue.Count == 0 && !_isHasUnDealBytes) return;
            _socketSendMS.SetLength(0);
            if (_isHasUnDealBytes)
            {
                _socketSendMS.Write(_unDealBytes!);
                _isHasUnDealBytes = false;
                _unDealBytes = null;
            }
            while (_sendQueue.Count > 0)
            {
                var next = _sendQueue.Peek();
                if (_socketSendMS.Length + next.Length > Owner.MaxSendByteCount)
                {
                    _sendQueue.Dequeue();
                    _unDealBytes = next;
                    _isHasUnDealBytes = true;
                    break;
                }
                _socketSendMS.Write(_sendQueue.Dequeue());
            }
            batch = _socketSendMS.ToArray();
        }
        if (batch.Length == 0) return;
        _sendCount++;
        BatchSent?.Invoke(batch.Length);
        if (_client is { } socket) _ = SendAsync(socket, batch);
    }

    private static async Task SendAsync(System.Net.Sockets.Socket socket, byte[] batch)
    {
        try
        {
            await socket.SendAsync(batch, System.Net.Sockets.SocketFlags.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // The receive side notices the lost connection; a failed send has nothing to add.
        }
    }
}
