using System.Buffers.Binary;
using System.IO.Compression;

namespace Bumo.Wire;

/// <summary>zlib streams (RFC 1950) on the platform's zlib.</summary>
internal static class ZlibHelper
{
    /// <summary>The zlib stream of <paramref name="OrgByte"/> at level <paramref name="CompressRate"/> (0 to 9); null gives null.</summary>
    public static byte[]? CompressBytes(byte[]? OrgByte, int CompressRate)
    {
        if (OrgByte is null) return null;
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = Math.Clamp(CompressRate, 0, 9) }, leaveOpen: true))
            z.Write(OrgByte);
        return output.ToArray();
    }

    /// <summary>
    /// The inflated content of a zlib stream, or null when it does not inflate or would exceed
    /// <paramref name="maxLength"/> bytes: a tiny payload must not be able to ask for a large buffer.
    /// </summary>
    public static byte[]? DeCompressBytes(ReadOnlySpan<byte> CompressedBytes, int maxLength)
    {
        var input = CompressedBytes.ToArray();
        try
        {
            using var z = new ZLibStream(new MemoryStream(input, writable: false), CompressionMode.Decompress);
            var buffer = new byte[Math.Min(maxLength + 1, Math.Max(256, input.Length * 4))];
            int length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length > maxLength) return null;
                    Array.Resize(ref buffer, Math.Min(maxLength + 1, buffer.Length * 2));
                }
                int n = z.Read(buffer, length, buffer.Length - length);
                if (n == 0) break;
                length += n;
                if (length > maxLength) return null;
            }
            // The platform's inflater ends quietly at the end of a cut-off stream; the trailer's checksum does not match then.
            if (input.Length < 6 || Adler32(buffer.AsSpan(0, length)) != BinaryPrimitives.ReadUInt32BigEndian(input.AsSpan(input.Length - 4))) return null;
            return length == buffer.Length ? buffer : buffer[..length];
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // 5552 bytes is the most that keeps b from overflowing before the modulo.
            var chunk = data[..Math.Min(5552, data.Length)];
            foreach (var x in chunk)
            {
                a += x;
                b += a;
            }
            a %= 65521;
            b %= 65521;
            data = data[chunk.Length..];
        }
        return b << 16 | a;
    }
}
