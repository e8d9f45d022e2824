using System.Buffers.Binary;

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

    // Eight bytes at a time: table k advances a byte's contribution by k more bytes. Same value as
    // the two-register loop, several times its speed.
    private static readonly ushort[] _slices = new ushort[8 * 256];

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
        for (int k = 1; k < 8; k++)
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
        var t = _slices;
        while (buffer.Length >= 8)
        {
            ulong x = BinaryPrimitives.ReadUInt64LittleEndian(buffer) ^ crc;
            crc = (uint)(t[7 * 256 + (int)(x & 0xFF)] ^ t[6 * 256 + (int)((x >> 8) & 0xFF)]
                ^ t[5 * 256 + (int)((x >> 16) & 0xFF)] ^ t[4 * 256 + (int)((x >> 24) & 0xFF)]
                ^ t[3 * 256 + (int)((x >> 32) & 0xFF)] ^ t[2 * 256 + (int)((x >> 40) & 0xFF)]
                ^ t[256 + (int)((x >> 48) & 0xFF)] ^ t[(int)(x >> 56)]);
            buffer = buffer[8..];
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
