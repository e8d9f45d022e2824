using System.IO.Hashing;
using BenchmarkDotNet.Attributes;
using Bumo.Wire;

namespace Bumo.Bench;

/// <summary>
/// The frame checksum against the platform's CRC-32 on the same 64 KiB buffer, in the same run.
/// Goal: at least 0.12 of its throughput, so a time ratio of at most 8.3.
/// </summary>
public class Crc16Benchmarks
{
    private readonly byte[] _buffer = new byte[64 * 1024];

    [GlobalSetup]
    public void Setup() => new Random(1).NextBytes(_buffer);

    [Benchmark(Baseline = true)]
    public uint Crc32_64KiB() => Crc32.HashToUInt32(_buffer);

    [Benchmark]
    public ushort Crc16_64KiB() => Crc16.CalculateCrc16(_buffer);
}

/// <summary>Whole frames encoded and decoded: a heartbeat, a 180-byte message (sent plain) and a 4 KiB one (compressed).</summary>
[MemoryDiagnoser]
public class FrameCodecBenchmarks
{
    private byte[] _message = [];
    private byte[] _frame = [];
    private byte[] _body = [];

    [Params(6, 180, 4096)]
    public int MessageBytes;

    [GlobalSetup]
    public void Setup()
    {
        _message = new byte[MessageBytes];
        // Half repeated, as real messages compress.
        new Random(2).NextBytes(_message.AsSpan(0, MessageBytes / 2));
        _frame = FrameCodec.Encode(_message, XorKey.Default);
        _body = new byte[_frame.Length - 2];
    }

    [Benchmark]
    public int Encode() => FrameCodec.Encode(_message, XorKey.Default).Length;

    [Benchmark]
    public int Decode()
    {
        // Decoding unscrambles in place, so each run starts from a fresh copy of the frame body.
        _frame.AsSpan(2).CopyTo(_body);
        FrameCodec.TryDecode(_body, XorKey.Default, out _, out var body);
        return body.Length;
    }
}
