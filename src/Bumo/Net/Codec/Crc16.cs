using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bumo.Wire;

/// <summary>
/// The frame checksum: the table-driven CRC-16 of the Modbus serial line (polynomial 0xA001
/// reflected, start 0xFFFF), returned with its two bytes swapped, so 123456789 gives 0x374B.
/// </summary>
internal static class Crc16
{
    /// <summary>The first register's table; begins 00 C1 81 40 01 C0 80 41.</summary>
    internal static readonly byte[] _auchCRCHi = new byte[256];

    /// <summary>The second register's table; begins 00 C0 C1 01 C3 03 02 C2.</summary>
    internal static readonly byte[] _auchCRCLo = new byte[256];

    // Sixteen bytes at a time: table k carries a byte's contribution k bytes further. Same value as
    // the two-register loop, several times its speed.
    private const int Slices = 16;
    private static readonly ushort[] _slices = new ushort[Slices * 256];

    static Crc16()
    {
        // Built from the polynomial rather than typed in: 512 literals are where a typo would hide.
        for (int i = 0; i < 256; i++)
        {
            int crc = i;
            for (int bit = 0; bit < 8; bit++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
            _auchCRCHi[i] = (byte)crc;
            _auchCRCLo[i] = (byte)(crc >> 8);
            _slices[i] = (ushort)crc;
        }
        for (int k = 1; k < Slices; k++)
            for (int i = 0; i < 256; i++)
            {
                int previous = _slices[(k - 1) * 256 + i];
                _slices[k * 256 + i] = (ushort)((previous >> 8) ^ _slices[previous & 0xFF]);
            }
    }

    public static ushort CalculateCrc16(byte[] buffer) => CalculateCrc16(buffer.AsSpan());

    public static ushort CalculateCrc16(ReadOnlySpan<byte> buffer)
    {
        // The register pair as one reflected value: hi is its low byte, lo its high byte.
        uint crc = 0xFFFF;
        // Every index is a byte plus k * 256 with k below 16, so every read is inside the table.
        ref ushort t = ref MemoryMarshal.GetArrayDataReference(_slices);
        while (buffer.Length >= 16)
        {
            ulong a = BinaryPrimitives.ReadUInt64LittleEndian(buffer) ^ crc;
            ulong b = BinaryPrimitives.ReadUInt64LittleEndian(buffer[8..]);
            uint c = (uint)(Unsafe.Add(ref t, 3840 + (int)(a & 0xFF))
                ^ Unsafe.Add(ref t, 1792 + (int)(b & 0xFF))
                ^ Unsafe.Add(ref t, 3584 + (int)((a >> 8) & 0xFF))
                ^ Unsafe.Add(ref t, 1536 + (int)((b >> 8) & 0xFF))
                ^ Unsafe.Add(ref t, 3328 + (int)((a >> 16) & 0xFF))
                ^ Unsafe.Add(ref t, 1280 + (int)((b >> 16) & 0xFF))
                ^ Unsafe.Add(ref t, 3072 + (int)((a >> 24) & 0xFF))
                ^ Unsafe.Add(ref t, 1024 + (int)((b >> 24) & 0xFF))
                ^ Unsafe.Add(ref t, 2816 + (int)((a >> 32) & 0xFF))
                ^ Unsafe.Add(ref t, 768 + (int)((b >> 32) & 0xFF))
                ^ Unsafe.Add(ref t, 2560 + (int)((a >> 40) & 0xFF))
                ^ Unsafe.Add(ref t, 512 + (int)((b >> 40) & 0xFF))
                ^ Unsafe.Add(ref t, 2304 + (int)((a >> 48) & 0xFF))
                ^ Unsafe.Add(ref t, 256 + (int)((b >> 48) & 0xFF))
                ^ Unsafe.Add(ref t, 2048 + (int)(a >> 56))
                ^ Unsafe.Add(ref t, (int)(b >> 56)));
            crc = c;
            buffer = buffer[16..];
        }
        byte hi = (byte)crc, lo = (byte)(crc >> 8);
        var tableHi = _auchCRCHi;
        var tableLo = _auchCRCLo;
        foreach (var x in buffer)
        {
            int index = x ^ hi;
            hi = (byte)(tableHi[index] ^ lo);
            lo = tableLo[index];
        }
        return (ushort)(hi << 8 | lo);
    }
}
