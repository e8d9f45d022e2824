namespace OrvFramework;

/// <summary>The streams messages are written to and read from: the socket component's own, or a pooled one for a nested message.</summary>
internal static class ProtoStreams
{
    /// <summary>Writes a message with <paramref name="body"/>: into the shared send stream after its code, or alone into a pooled stream when nested.</summary>
    public static byte[] Write(ushort code, bool isChild, Action<MSUtil> body)
    {
        if (!isChild)
        {
            var ms = GameEntry.Socket.SocketSendMS;
            ms.SetLength(0);
            ms.WriteUShort(code);
            body(ms);
            return ms.ToArray();
        }
        var pooled = GameEntry.Pool.DequeueClassObject<MSUtil>() ?? new MSUtil();
        try
        {
            pooled.SetLength(0);
            body(pooled);
            return pooled.ToArray();
        }
        finally
        {
            GameEntry.Pool.EnqueueClassObject(pooled);
        }
    }

    /// <summary>Reads a body with <paramref name="read"/> from the shared receive stream, or from a pooled one when nested.</summary>
    public static T Read<T>(byte[] buffer, bool isChild, Func<MSUtil, T> read)
    {
        var ms = isChild ? GameEntry.Pool.DequeueClassObject<MSUtil>() ?? new MSUtil() : GameEntry.Socket.SocketReceiveMS;
        try
        {
            ms.SetLength(0);
            ms.Write(buffer);
            ms.Position = 0;
            ms.ReadPastEnd = false;
            return read(ms);
        }
        finally
        {
            if (isChild) GameEntry.Pool.EnqueueClassObject(ms);
        }
    }
}
