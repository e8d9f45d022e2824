using System.Buffers.Binary;

namespace Bumo.Wire;

/// <summary>A message that cannot be framed: its payload would not fit the 16-bit length.</summary>
internal sealed class FrameTooLargeException(int payloadLength)
    : InvalidOperationException($"a {payloadLength}-byte payload does not fit a frame (at most {FrameCodec.MaxPayload})");

/// <summary>
/// One message (proto code and body) to one frame and back. A frame is the length L (payload + 3,
/// little-endian), the compressed flag, the CRC-16 of the payload as sent, then the payload: the
/// message, deflated when longer than <see cref="CompressLength"/>, then scrambled.
/// </summary>
internal static class FrameCodec
{
    public const int HeaderLength = 5;

    /// <summary>The most a payload may hold so that L fits 16 bits.</summary>
    public const int MaxPayload = ushort.MaxValue - 3;

    /// <summary>Messages longer than this are compressed.</summary>
    public const int CompressLength = 200;

    /// <summary>
    /// The largest message either side accepts once inflated. A compressed payload is tiny next to
    /// what it may claim to hold, so the receiver bounds it rather than trust it.
    /// </summary>
    public const int MaxMessage = 256 * 1024;

    /// <summary>The complete frame for <paramref name="message"/>; throws <see cref="FrameTooLargeException"/> when it cannot be framed.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> message, XorKey key)
    {
        if (message.Length > MaxMessage) throw new FrameTooLargeException(message.Length);
        bool compressed = message.Length > CompressLength;
        var payload = compressed ? ZlibHelper.CompressBytes(message.ToArray(), 1)! : message.ToArray();
        if (payload.Length > MaxPayload) throw new FrameTooLargeException(payload.Length);
        SecurityUtil.Xor(payload, key);
        var frame = new byte[HeaderLength + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(payload.Length + 3));
        frame[2] = compressed ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(3), Crc16.CalculateCrc16(payload));
        payload.CopyTo(frame, HeaderLength);
        return frame;
    }

    /// <summary>
    /// Decodes a frame body (the L bytes after the length: flag, CRC, payload), unscrambling it in
    /// place. False, with nothing out, for a body too short to hold a proto code, a CRC that does not
    /// match, or a compressed payload that does not inflate within <see cref="MaxMessage"/>.
    /// </summary>
    public static bool TryDecode(Span<byte> body, XorKey key, out ushort protoCode, out byte[] messageBody)
    {
        protoCode = 0;
        messageBody = [];
        if (body.Length < 3) return false;
        bool compressed = body[0] == 1;
        ushort crc = BinaryPrimitives.ReadUInt16LittleEndian(body[1..]);
        var payload = body[3..];
        if (Crc16.CalculateCrc16(payload) != crc) return false;
        SecurityUtil.Xor(payload, key);
        ReadOnlySpan<byte> message = payload;
        if (compressed)
        {
            if (ZlibHelper.DeCompressBytes(payload, MaxMessage) is not { } inflated) return false;
            message = inflated;
        }
        if (message.Length < 2) return false;
        protoCode = BinaryPrimitives.ReadUInt16LittleEndian(message);
        messageBody = message[2..].ToArray();
        return true;
    }
}
