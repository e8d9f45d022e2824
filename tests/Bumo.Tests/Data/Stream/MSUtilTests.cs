/*
 * Pins the byte format of MSUtil, the stream that table files are written and read with. Exact
 * byte arrays fix the little-endian order and the two-byte string length prefix, and a round trip
 * then checks that the readers mirror the writers. The remaining tests cover the edges: the string
 * size limit, reads past the end, malformed text and the plain stream operations.
 */
using System.Text;

namespace OrvFramework.Tests.Data.Stream;

public sealed class MSUtilTests
{
    private static byte[] Written(Action<MSUtil> write)
    {
        using var ms = new MSUtil();
        write(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Expected bytes are spelled out because a round trip would still pass if writer and reader
    /// shared the wrong byte order. For "中a" the text takes 3 + 1 = 4 UTF-8 bytes, so the prefix is
    /// 04 00.
    /// </summary>
    public static TheoryData<string, Action<MSUtil>, byte[]> Encodings => new()
    {
        { "ushort 0x1234", ms => ms.WriteUShort(0x1234), [0x34, 0x12] },
        { "int 1", ms => ms.WriteInt(1), [0x01, 0x00, 0x00, 0x00] },
        { "short -2", ms => ms.WriteShort(-2), [0xFE, 0xFF] },
        { "uint max", ms => ms.WriteUInt(uint.MaxValue), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "long -1", ms => ms.WriteLong(-1), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "ulong 2^56", ms => ms.WriteULong(1UL << 56), [0, 0, 0, 0, 0, 0, 0, 0x01] },
        { "float 1", ms => ms.WriteFloat(1f), [0x00, 0x00, 0x80, 0x3F] },
        { "double -2", ms => ms.WriteDouble(-2d), [0, 0, 0, 0, 0, 0, 0x00, 0xC0] },
        { "bool true/false", ms => { ms.WriteBool(true); ms.WriteBool(false); }, [0x01, 0x00] },
        { "empty string", ms => ms.WriteUTF8String(""), [0x00, 0x00] },
        { "string 中a", ms => ms.WriteUTF8String("中a"), [0x04, 0x00, 0xE4, 0xB8, 0xAD, 0x61] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_are_written_little_endian_without_padding(string what, Action<MSUtil> write, byte[] expected)
    {
        // The label is passed as the failure message, since the delegate itself would not tell
        // which encoding broke.
        Assert.True(expected.SequenceEqual(Written(write)), what);
    }

    [Fact]
    public void Every_typed_value_reads_back_as_written()
    {
        // Values carry no type tags in the stream, so the reads below must follow exactly this
        // order.
        var bytes = Written(ms =>
        {
            ms.WriteShort(short.MinValue);
            ms.WriteUShort(ushort.MaxValue);
            ms.WriteInt(int.MinValue);
            ms.WriteUInt(0xDEADBEEF);
            ms.WriteLong(long.MinValue);
            ms.WriteULong(ulong.MaxValue);
            ms.WriteFloat(-0.25f);
            ms.WriteDouble(Math.PI);
            ms.WriteBool(true);
            ms.WriteUTF8String("节拍 ok");
        });
        using var ms = new MSUtil(bytes);
        Assert.Equal(short.MinValue, ms.ReadShort());
        Assert.Equal(ushort.MaxValue, ms.ReadUShort());
        Assert.Equal(int.MinValue, ms.ReadInt());
        Assert.Equal(0xDEADBEEF, ms.ReadUInt());
        Assert.Equal(long.MinValue, ms.ReadLong());
        Assert.Equal(ulong.MaxValue, ms.ReadULong());
        Assert.Equal(-0.25f, ms.ReadFloat());
        Assert.Equal(Math.PI, ms.ReadDouble());
        Assert.True(ms.ReadBool());
        Assert.Equal("节拍 ok", ms.ReadUTF8String());
        // Ending exactly at Length with the flag unset shows that the reads together consumed as
        // many bytes as were written.
        Assert.Equal(ms.Length, ms.Position);
        Assert.False(ms.ReadPastEnd);
    }

    [Fact]
    public void The_string_limit_counts_utf8_bytes_and_a_refused_string_writes_nothing()
    {
        // The prefix is a ushort, so 65,535 bytes is the longest string; two prefix bytes bring
        // the total to 65,537.
        var longest = Written(ms => ms.WriteUTF8String(new string('a', 65_535)));
        Assert.Equal([0xFF, 0xFF], longest[..2]);
        Assert.Equal(65_537, longest.Length);

        // The second string has only 21,846 characters but 3 × 21,846 = 65,538 bytes, so a limit
        // on string.Length would let it through.
        foreach (var tooLong in new[] { new string('a', 65_536), new string('中', 21_846) })
        {
            using var ms = new MSUtil();
            // The int puts the stream at 4, so a length prefix written before the refusal would
            // show up as 6.
            ms.WriteInt(7);
            var e = Assert.Throws<InvalidOperationException>(() => ms.WriteUTF8String(tooLong));
            Assert.Equal("字符串超出范围", e.Message);
            Assert.Equal(4, ms.Length);
            Assert.Equal(4, ms.Position);
        }
    }

    [Fact]
    public void Reads_past_the_end_fill_with_zero_and_never_fail()
    {
        using (var ms = new MSUtil([0x01, 0x02]))
        {
            // The two missing high bytes count as zero, giving 0x00000201, and Position stops at
            // the real end instead of advancing by four.
            Assert.Equal(0x0201, ms.ReadInt());
            Assert.Equal(2, ms.Position);
            Assert.True(ms.ReadPastEnd);
            Assert.Equal(-1, ms.ReadByte());
            Assert.False(ms.ReadBool());
            Assert.Equal(0L, ms.ReadLong());
        }
        // The prefix promises three bytes but one is left, so the other two decode as NUL
        // characters.
        using (var ms = new MSUtil([0x03, 0x00, 0x61]))
        {
            Assert.Equal("a\0\0", ms.ReadUTF8String());
            Assert.Equal(3, ms.Position);
        }
        // Even the prefix is missing here; it reads as zero and yields an empty string, with
        // ReadPastEnd as the only sign.
        using (var ms = new MSUtil([]))
        {
            Assert.Equal("", ms.ReadUTF8String());
            Assert.True(ms.ReadPastEnd);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0x01 }, true)]
    [InlineData(new byte[] { 0x00 }, false)]
    [InlineData(new byte[] { 0x02 }, false)]
    [InlineData(new byte[] { 0xFF }, false)]
    public void ReadBool_is_true_only_for_exactly_one(byte[] bytes, bool expected)
    {
        using var ms = new MSUtil(bytes);
        Assert.Equal(expected, ms.ReadBool());
    }

    [Fact]
    public void Malformed_utf8_decodes_to_the_replacement_character()
    {
        // 0xFF can never occur in valid UTF-8, so it alone is replaced while its neighbours
        // survive.
        using var ms = new MSUtil([0x03, 0x00, 0x61, 0xFF, 0x62]);
        Assert.Equal("a\uFFFDb", ms.ReadUTF8String());
    }

    [Fact]
    public void A_stream_over_an_array_offers_the_plain_stream_operations()
    {
        var bytes = Encoding.ASCII.GetBytes("xyz");
        using var ms = new MSUtil(bytes);
        Assert.Equal(0, ms.Position);
        Assert.Equal(3, ms.Length);
        Assert.Equal('x', ms.ReadByte());
        var block = new byte[5];
        // One byte was already taken, so a request for five returns the two that remain; ToArray
        // below ignores the position.
        Assert.Equal(2, ms.Read(block, 0, 5));
        Assert.Equal(-1, ms.ReadByte());
        Assert.Equal(bytes, ms.ToArray());
    }
}
