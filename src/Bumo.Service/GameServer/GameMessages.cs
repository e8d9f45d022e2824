using System.Buffers.Binary;
using System.Text;

namespace Bumo.Service.GameServer;

/// <summary>The game server's own copy of the messages it speaks: codes and body layouts as the app writes them.</summary>
internal static class GameMessages
{
    public const ushort Heartbeat = 10005;
    public const ushort HeartbeatReturn = 10006;
    public const ushort ConfigReturn = 10007;

    /// <summary>Feature codes of the config message.</summary>
    public const string Store = "store", RhythmGame = "rhythm_game", MessageOfTheDay = "motd";

    /// <summary>The heartbeat's local time, or null when the body is not one float.</summary>
    public static float? ReadHeartbeat(ReadOnlySpan<byte> body) =>
        body.Length == 4 ? BinaryPrimitives.ReadSingleLittleEndian(body) : null;

    public static byte[] HeartbeatReply(float localTime, long serverTime)
    {
        var message = new byte[2 + 4 + 8];
        BinaryPrimitives.WriteUInt16LittleEndian(message, HeartbeatReturn);
        BinaryPrimitives.WriteSingleLittleEndian(message.AsSpan(2), localTime);
        BinaryPrimitives.WriteInt64LittleEndian(message.AsSpan(6), serverTime);
        return message;
    }

    public static byte[] Config(GameServerOptions options)
    {
        (string Code, bool IsOpen, string Param)[] items =
        [
            (Store, options.StoreOpen, ""),
            (RhythmGame, options.RhythmGameOpen, ""),
            (MessageOfTheDay, options.MessageOfTheDay.Length > 0, options.MessageOfTheDay),
        ];
        using var ms = new MemoryStream();
        Span<byte> scratch = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(scratch, ConfigReturn);
        ms.Write(scratch[..2]);
        BinaryPrimitives.WriteInt32LittleEndian(scratch, items.Length);
        ms.Write(scratch);
        foreach (var (code, isOpen, param) in items)
        {
            WriteString(ms, code);
            ms.WriteByte(isOpen ? (byte)1 : (byte)0);
            WriteString(ms, param);
        }
        return ms.ToArray();
    }

    // A 16-bit byte count, then UTF-8; a longer text is cut at a character boundary rather than refused.
    private static void WriteString(MemoryStream ms, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        int length = bytes.Length;
        while (length > ushort.MaxValue || (length < bytes.Length && (bytes[length] & 0xC0) == 0x80)) length--;
        Span<byte> count = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(count, (ushort)length);
        ms.Write(count);
        ms.Write(bytes, 0, length);
    }
}
