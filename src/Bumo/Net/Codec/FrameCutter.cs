using System.Buffers.Binary;

namespace Bumo.Wire;

/// <summary>
/// Cuts frame bodies out of a byte stream as it arrives. Holds at most one frame plus one read
/// (the length field is 16 bits), and allocates a body only once all of it has arrived, so a
/// length that promises more than comes never costs more than what came.
/// </summary>
internal sealed class FrameCutter
{
    /// <summary>The longest frame there can be: the 16-bit length and what it counts.</summary>
    public const int MaxFrame = ushort.MaxValue + 2;

    private byte[] _buffer = [];
    private int _start, _count;

    /// <summary>Bytes received that are not part of a taken frame yet.</summary>
    public int Pending => _count;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return;
        if (_start + _count + bytes.Length > _buffer.Length)
        {
            // Compact first; grow only by what is really held.
            var needed = _count + bytes.Length;
            var target = needed > _buffer.Length ? new byte[Math.Max(needed, Math.Min(_buffer.Length * 2, MaxFrame))] : _buffer;
            Buffer.BlockCopy(_buffer, _start, target, 0, _count);
            _buffer = target;
            _start = 0;
        }
        bytes.CopyTo(_buffer.AsSpan(_start + _count));
        _count += bytes.Length;
    }

    /// <summary>The next whole frame body (the L bytes after its length field), or false while it has not all arrived.</summary>
    public bool TryTake(out byte[] body)
    {
        body = [];
        if (_count < 2) return false;
        int length = BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_start));
        if (_count < length + 2) return false;
        body = _buffer.AsSpan(_start + 2, length).ToArray();
        _start += length + 2;
        _count -= length + 2;
        if (_count == 0) _start = 0;
        return true;
    }

    /// <summary>The length field of the frame being received, or -1 before its two bytes are in.</summary>
    public int NextLength => _count < 2 ? -1 : BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_start));

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }
}
