/*
 * Feeds damaged input to FrameCodec.TryDecode and FrameCutter and measures what they allocate. The
 * counter covers only the current thread, so the measured calls run synchronously in the test.
 * Body and Compressed build bodies with a correct CRC, so that rejection has to come from a later
 * check, while RandomBytes and Mutate supply arbitrary damage.
 */
using System.Buffers.Binary;
using Bumo.Wire;

namespace OrvFramework.Tests.Net.Socket;

/// <summary>Random, truncated, oversized and badly compressed input: the decoder and the cutter must neither throw, loop nor allocate past a bound.</summary>
public sealed class FrameFuzzTests
{
    private static readonly XorKey _key = XorKey.Default;

    // Inflating is the one place output may outgrow input; it stops at the message cap.
    private const long InflateAllowance = 2L * FrameCodec.MaxMessage + 64 * 1024;

    /// <summary>
    /// Several cases pass the CRC on purpose. An empty payload has the CRC 0xFFFF but lacks the
    /// two-byte code, and one byte, plain or inflated, is still too short for it. The bomb inflates
    /// to four times the message cap.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "one byte", [1] },
        { "flag and half a crc", [1, 0xFF] },
        { "crc of an empty payload", [0, 0xFF, 0xFF] },
        { "one-byte message", Body([9]) },
        { "compressed flag on plain bytes", Compressed([1, 2, 3, 4, 5]) },
        { "zlib header only", Compressed([0x78, 0x01]) },
        { "truncated zlib", Compressed(ZlibHelper.CompressBytes(new byte[5000], 1)![..20]) },
        { "zlib bomb past the cap", Compressed(ZlibHelper.CompressBytes(new byte[FrameCodec.MaxMessage * 4], 9)!) },
        { "zlib of one byte", Compressed(ZlibHelper.CompressBytes([7], 1)!) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bodies_are_dropped(string what, byte[] body)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(FrameCodec.TryDecode(body, _key, out _, out _), what);
        // The fixed allowance leaves room for inflating up to the cap, even when the body itself
        // is tiny.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, body.Length * 8 + InflateAllowance);
    }

    [Fact]
    public void Random_and_truncated_input_never_throws_and_stays_bounded()
    {
        var random = new Random(1919);
        // 3000 bytes exceed the compression threshold, so the cut and mutated copies contain
        // compressed data.
        var good = FrameCodec.Encode(new byte[3000], _key);
        for (int round = 0; round < 3000; round++)
        {
            // The three kinds take turns, 1000 rounds each. The upper bound of Next is exclusive,
            // so the cut copy always lacks at least its last byte.
            byte[] input = (round % 3) switch
            {
                0 => RandomBytes(random, random.Next(0, 2048)),
                1 => good[..random.Next(0, good.Length)],
                _ => Mutate(random, good),
            };
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The decoder gets a copy so that it cannot alter what the cutter is fed afterwards.
            // The result is ignored, because only exceptions and allocation matter here.
            FrameCodec.TryDecode((byte[])input.Clone(), _key, out _, out _);
            var cutter = new FrameCutter();
            // Fed in random pieces, as reads arrive.
            for (int at = 0; at < input.Length;)
            {
                var n = Math.Min(input.Length - at, random.Next(1, 1025));
                cutter.Append(input.AsSpan(at, n));
                at += n;
                while (cutter.TryTake(out var body)) FrameCodec.TryDecode(body, _key, out _, out _);
            }
            Assert.True(cutter.Pending <= input.Length);
            // The allowance is doubled because both the direct decode and the decoding of cut
            // frames may inflate.
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, input.Length * 16 + InflateAllowance * 2);
        }
    }

    [Fact]
    public void A_length_that_promises_more_than_arrives_costs_no_more_than_what_arrived()
    {
        var cutter = new FrameCutter();
        // Read after the cutter is built, so its construction is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The prefix promises 65,535 bytes and three follow. Reserving the promised size up front
        // would break the 1024-byte bound below.
        cutter.Append([0xFF, 0xFF, 1, 2, 3]);
        Assert.False(cutter.TryTake(out _));
        Assert.Equal(65535, cutter.NextLength);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }

    /// <summary>
    /// Builds an uncompressed body as the decoder expects it: flag 0, the CRC of the scrambled
    /// payload at offset 1, then that payload. A one-byte message gives 4 bytes.
    /// </summary>
    private static byte[] Body(byte[] message)
    {
        var payload = SecurityUtil.Xor((byte[])message.Clone(), _key);
        var body = new byte[3 + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(1), Crc16.CalculateCrc16(payload));
        payload.CopyTo(body, 3);
        return body;
    }

    private static byte[] Compressed(byte[] zlib)
    {
        var body = Body(zlib);
        // Setting the flag last does not invalidate the CRC, which covers only the payload.
        body[0] = 1;
        return body;
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] frame)
    {
        var copy = (byte[])frame.Clone();
        // Overwrites one to seven positions. They may repeat or receive the value already there,
        // so the copy can still equal the frame.
        for (int i = random.Next(1, 8); i > 0; i--) copy[random.Next(copy.Length)] = (byte)random.Next(256);
        return copy;
    }
}
