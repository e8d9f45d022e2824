using System.Buffers.Binary;
using System.Text;

namespace OrvFramework;

/// <summary>
/// The app's binary stream: a memory stream with little-endian typed reads and writes, a one-byte
/// boolean and a UTF-8 string behind an unsigned 16-bit byte count. Reads past the end never fail:
/// missing bytes read as zero (and <see cref="ReadPastEnd"/> is set), a single-byte read gives -1.
/// </summary>
public sealed class MSUtil : MemoryStream
{
    /// <summary>Largest string, in UTF-8 bytes, that the 16-bit count can describe.</summary>
    public const int MaxStringBytes = ushort.MaxValue;

    /// <summary>Message of the failure raised by a string too long for its count.</summary>
    public const string StringOutOfRange = "字符串超出范围";

    /// <summary>An empty, growable stream for writing; take the result with <see cref="MemoryStream.ToArray"/>.</summary>
    public MSUtil() { }

    /// <summary>A stream over <paramref name="buffer"/>, positioned at 0, with the array's fixed capacity.</summary>
    public MSUtil(byte[] buffer) : base(buffer, 0, buffer.Length, writable: true, publiclyVisible: true) { }

    /// <summary>
    /// True once any read asked for more bytes than were left. The values themselves follow the
    /// zero-fill rule; readers of whole records use this to tell a truncated record from a real one.
    /// </summary>
    public bool ReadPastEnd { get; set; }

    public override int ReadByte()
    {
        var b = base.ReadByte();
        if (b < 0) ReadPastEnd = true;
        return b;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(ReadFixed(stackalloc byte[2]));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(ReadFixed(stackalloc byte[2]));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(ReadFixed(stackalloc byte[4]));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(ReadFixed(stackalloc byte[4]));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(ReadFixed(stackalloc byte[8]));

    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(ReadFixed(stackalloc byte[8]));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadFixed(stackalloc byte[4]));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(ReadFixed(stackalloc byte[8]));

    /// <summary>True only for the byte 0x01; any other byte, and the end of the stream, give false.</summary>
    public bool ReadBool() => ReadByte() == 1;

    /// <summary>
    /// A 16-bit byte count n, then n bytes decoded as UTF-8 (malformed sequences become U+FFFD).
    /// Bytes missing at the end count as zero, so a short string ends in NUL characters.
    /// </summary>
    public string ReadUTF8String()
    {
        int n = ReadUShort();
        if (n == 0) return "";
        var start = (int)Position;
        if (TryGetBuffer(out var segment) && Length - start >= n)
        {
            // Whole string present: decode in place instead of copying it out first.
            Position = start + n;
            return Encoding.UTF8.GetString(segment.Array!, segment.Offset + start, n);
        }
        var bytes = new byte[n];
        ReadFixed(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    public void WriteShort(short value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteUShort(ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteInt(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteUInt(uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteLong(long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteULong(ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteFloat(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        Write(bytes);
    }

    public void WriteDouble(double value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
        Write(bytes);
    }

    /// <summary>Writes 0x01 for true, 0x00 for false.</summary>
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Writes the UTF-8 byte count as an unsigned 16-bit value, then the bytes (no byte order mark,
    /// no terminator). A string of more than 65,535 bytes throws with <see cref="StringOutOfRange"/>
    /// and writes nothing.
    /// </summary>
    public void WriteUTF8String(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > MaxStringBytes) throw new InvalidOperationException(StringOutOfRange);
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteUShort((ushort)count);
        Write(bytes, 0, count);
    }

    private Span<byte> ReadFixed(Span<byte> buffer)
    {
        buffer.Clear();
        var got = 0;
        while (got < buffer.Length)
        {
            var n = Read(buffer[got..]);
            if (n == 0) break;
            got += n;
        }
        if (got < buffer.Length) ReadPastEnd = true;
        return buffer;
    }
}
