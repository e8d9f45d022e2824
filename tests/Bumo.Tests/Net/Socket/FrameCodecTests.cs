/*
 * Pins the wire format with exact bytes, boundary sizes and round trips. A frame is a two-byte
 * little-endian length of what follows, a flag byte, a two-byte CRC and the scrambled payload; the
 * message inside starts with a two-byte little-endian code. TryDecode and FrameCutter deal in
 * bodies without the length prefix, hence the slices from offset 2. A second class checks the CRC
 * against a plain table-driven routine.
 */
using System.Buffers.Binary;
using System.Text;
using Bumo.Wire;

namespace OrvFramework.Tests.Net.Socket;

public sealed class FrameCodecTests
{
    private static readonly XorKey _key = XorKey.Default;

    /// <summary>
    /// The usual Modbus value for "123456789" is 0x4B37, and here its bytes are swapped to 0x374B.
    /// Empty input leaves the starting value 0xFFFF.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0x374B)]
    [InlineData("abc", 0x4957)]
    [InlineData("", 0xFFFF)]
    public void Crc16_gives_the_byte_swapped_modbus_check_values(string text, int expected) =>
        Assert.Equal((ushort)expected, Crc16.CalculateCrc16(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// The reference routine in Crc16ReferenceTests reads these same tables, so their contents need
    /// this separate check against literal values.
    /// </summary>
    [Fact]
    public void Crc16_tables_begin_as_the_modbus_reference_tables()
    {
        Assert.Equal(new byte[] { 0x00, 0xC1, 0x81, 0x40, 0x01, 0xC0, 0x80, 0x41 }, Crc16._auchCRCHi[..8]);
        Assert.Equal(new byte[] { 0x00, 0xC0, 0xC1, 0x01, 0xC3, 0x03, 0x02, 0xC2 }, Crc16._auchCRCLo[..8]);
    }

    [Fact]
    public void The_frame_stores_the_crc_little_endian()
    {
        // The payload is scrambled before the CRC, so unscramble a known payload into place.
        var message = SecurityUtil.Xor(Encoding.ASCII.GetBytes("123456789"), _key);
        var frame = FrameCodec.Encode(message, _key);
        // The CRC 0x374B is stored low byte first: 4B at offset 3 and 37 at offset 4, after two
        // length bytes and the flag.
        Assert.Equal(new byte[] { 0x4B, 0x37 }, frame[3..5]);
    }

    [Fact]
    public void Xor_restarts_the_key_for_every_buffer_and_wraps_at_22()
    {
        // XOR with zeros yields the key itself, so the buffer shows which key byte was used where.
        // Index 22 is back at key byte 0.
        var buffer = SecurityUtil.Xor(new byte[23], _key);
        Assert.Equal(_key.Bytes[0], buffer[0]);
        Assert.Equal(_key.Bytes[0], buffer[22]);
        Assert.Equal(_key.Bytes[21], buffer[21]);
        // Restoring the zeros works only if the second call starts again at key byte 0 and does
        // not carry on from position 23.
        Assert.Equal(new byte[23], SecurityUtil.Xor(buffer, _key));
    }

    /// <summary>
    /// The last row has the right length of 44 but starts with two characters that are not hex
    /// digits, so length alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5A3C")]
    [InlineData("ZZ3C9E17B24D6F0881C3E5A7196B2DF04E8A3C71D59B")]
    public void A_key_that_is_not_44_hex_digits_is_refused(string hex) => Assert.Throws<FormatException>(() => XorKey.Parse(hex));

    [Theory]
    [InlineData(200, 0)]
    [InlineData(201, 1)]
    public void Messages_over_200_bytes_are_compressed_and_flagged(int size, byte flag)
    {
        var message = new byte[size];
        var frame = FrameCodec.Encode(message, _key);
        Assert.Equal(flag, frame[2]);
        // The length leaves out its own two bytes. A 200-byte message makes a frame of 2 + 1 + 2 +
        // 200 = 205 bytes with 203 stored.
        Assert.Equal(frame.Length - 2, BinaryPrimitives.ReadUInt16LittleEndian(frame));
        Assert.True(FrameCodec.TryDecode(frame.AsSpan(2), _key, out _, out var body));
        // The first two message bytes come back as the code, so 201 bytes give a body of 199.
        Assert.Equal(size - 2, body.Length);
    }

    [Fact]
    public void Random_messages_come_back_as_they_went()
    {
        // The fixed seed repeats the same data each run. Size 2 is a code with an empty body, and
        // 200 and 201 lie on either side of the compression threshold.
        var random = new Random(19);
        foreach (var size in new[] { 2, 3, 50, 200, 201, 1000, 30_000, 60_000 })
        {
            var message = new byte[size];
            // Half of each message repeats, so compressed frames really shrink.
            random.NextBytes(message.AsSpan(0, size / 2));
            var frame = FrameCodec.Encode(message, _key);
            Assert.True(FrameCodec.TryDecode(frame.AsSpan(2), _key, out var code, out var body), $"size {size}");
            Assert.Equal(BinaryPrimitives.ReadUInt16LittleEndian(message), code);
            Assert.Equal(message[2..], body);
        }
    }

    [Fact]
    public void A_frame_with_any_one_bit_flipped_in_flag_crc_or_payload_is_dropped()
    {
        var frame = FrameCodec.Encode(Encoding.UTF8.GetBytes("\u0015\u0027心跳 heartbeat"), _key);
        // Starts at bit 16 because the length prefix is not passed to TryDecode.
        for (int bit = 2 * 8; bit < frame.Length * 8; bit++)
        {
            var damaged = (byte[])frame.Clone();
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            // The flag's other bits are not part of the check: any byte but 0x01 reads as uncompressed.
            if (bit / 8 == 2 && bit % 8 != 0) continue;
            // The CRC covers only the payload, so a flipped flag bit 0 is caught differently: the
            // plain payload is taken for compressed data and fails to inflate.
            Assert.False(FrameCodec.TryDecode(damaged.AsSpan(2), _key, out _, out _), $"bit {bit}");
        }
    }

    [Fact]
    public void A_message_whose_payload_cannot_be_framed_is_refused()
    {
        var random = new Random(7);
        // Random bytes do not shrink, so the payload stays above the 65,535 that the two-byte
        // length can hold.
        var incompressible = new byte[70_000];
        random.NextBytes(incompressible);
        Assert.Throws<FrameTooLargeException>(() => FrameCodec.Encode(incompressible, _key));
        // Zeros compress very well, so here it is the cap on the uncompressed message that
        // refuses.
        Assert.Throws<FrameTooLargeException>(() => FrameCodec.Encode(new byte[FrameCodec.MaxMessage + 1], _key));
    }

    [Fact]
    public void The_cutter_takes_two_frames_from_one_read_and_one_frame_from_three()
    {
        // Three message bytes make an 8-byte frame and four make a 9-byte one, so the first append
        // holds 17 bytes.
        var a = FrameCodec.Encode([1, 0, 10], _key);
        var b = FrameCodec.Encode([2, 0, 20, 21], _key);
        var cutter = new FrameCutter();
        cutter.Append([.. a, .. b]);
        Assert.True(cutter.TryTake(out var first));
        Assert.True(cutter.TryTake(out var second));
        Assert.False(cutter.TryTake(out _));
        Assert.Equal(a[2..], first);
        Assert.Equal(b[2..], second);

        // The same cutter goes on, so leftovers from the first part would show. One byte is half a
        // length prefix; four bytes give the length, 7, but only 2 bytes of the body.
        cutter.Append(b.AsSpan(..1));
        Assert.False(cutter.TryTake(out _));
        cutter.Append(b.AsSpan(1..4));
        Assert.False(cutter.TryTake(out _));
        cutter.Append(b.AsSpan(4..));
        Assert.True(cutter.TryTake(out var whole));
        Assert.Equal(b[2..], whole);
        Assert.Equal(0, cutter.Pending);
    }
}

public sealed class Crc16ReferenceTests
{
    // The two-register routine exactly as the protocol states it, byte by byte.
    private static ushort Reference(byte[] buffer)
    {
        byte hi = 0xFF, lo = 0xFF;
        foreach (var x in buffer)
        {
            int index = x ^ hi;
            // The high register must be computed first, as it needs the old low one. For the
            // single byte 0xFE the index is 1, so hi = 0xC1 ^ 0xFF = 0x3E and lo = 0xC0, giving
            // 0x3EC0.
            hi = (byte)(Crc16._auchCRCHi[index] ^ lo);
            lo = Crc16._auchCRCLo[index];
        }
        return (ushort)(hi << 8 | lo);
    }

    [Fact]
    public void The_fast_path_gives_the_reference_value_at_every_length_and_alignment()
    {
        var random = new Random(16);
        var data = new byte[300];
        random.NextBytes(data);
        // Lengths 0 to 8 are each tried, then the step grows (10, 12, 14, 16, 19), which keeps the
        // run short. The nine offsets vary the content.
        for (int start = 0; start < 9; start++)
            for (int length = 0; start + length <= data.Length; length += 1 + length / 8)
            {
                var slice = data.AsSpan(start, length).ToArray();
                Assert.Equal(Reference(slice), Crc16.CalculateCrc16(slice));
            }
    }
}
