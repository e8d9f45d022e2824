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

    static Crc16()
    {
        // Built from the polynomial rather than typed in: 512 literals are where a typo would hide.
        for (int i = 0; i < 256; i++)
        {
            int crc = i;
            for (int bit = 0; bit < 8; bit++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
            _auchCRCHi[i] = (byte)crc;
            _auchCRCLo[i] = (byte)(crc >> 8);
        }
    }

    public static ushort CalculateCrc16(byte[] buffer) => CalculateCrc16(buffer.AsSpan());

    public static ushort CalculateCrc16(ReadOnlySpan<byte> buffer)
    {
        byte hi = 0xFF, lo = 0xFF;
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
