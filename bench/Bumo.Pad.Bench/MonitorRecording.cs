using System.Diagnostics;
using System.Runtime.InteropServices;
using Stage.Audio;

namespace Bumo.Pad.Bench;

/// <summary>
/// A recording of a sink's monitor through <c>parec</c> (mono float at the mixer's rate), with the
/// wall time of every sample: a sample is read no sooner than it was made, so the earliest arrival
/// around a sample, less the samples between, places it on the <see cref="Stopwatch"/>. Taken
/// around each sample (<see cref="Around"/>), not once, because the sink's clock may run a little
/// fast or slow against the processor's.
/// </summary>
internal sealed class MonitorRecording
{
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<float> _samples = new(AudioMixer.SampleRate * 60);
    private readonly List<(double At, long Samples)> _reads = new(100_000);

    /// <summary>Seconds around a sample whose reads place it.</summary>
    public const double Around = 3;

    public MonitorRecording(string server, string source)
    {
        var start = new ProcessStartInfo("parec")
        {
            ArgumentList = { "--server=" + server, "--device=" + source, "--format=float32le", $"--rate={AudioMixer.SampleRate}", "--channels=1", "--latency-msec=2", "--raw" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _parec = Process.Start(start)!;
        _parec.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        _reader.Start();
    }

    /// <summary>The samples recorded; read after <see cref="Stop"/>.</summary>
    public IReadOnlyList<float> Samples => _samples;

    /// <summary>Seconds on the <see cref="Stopwatch"/> at which sample <paramref name="index"/> was made; read after <see cref="Stop"/>.</summary>
    public double TimeOf(long index)
    {
        var span = (long)(Around * AudioMixer.SampleRate);
        var best = double.PositiveInfinity;
        foreach (var (at, samples) in _reads)
            if (Math.Abs(samples - index) <= span) best = Math.Min(best, at - (samples - index) / (double)AudioMixer.SampleRate);
        return best;
    }

    /// <summary>Parts per million the sink's clock runs fast against the processor's, from the first and last few seconds.</summary>
    public double SinkDriftPpm()
    {
        var length = _samples.Count;
        var edge = (long)(2 * Around * AudioMixer.SampleRate);
        if (length < 3 * edge) return double.NaN;
        var (a, b) = (TimeOf(edge), TimeOf(length - edge));
        var nominal = (length - 2 * edge) / (double)AudioMixer.SampleRate;
        return (nominal / (b - a) - 1) * 1e6;
    }

    public void Stop()
    {
        if (!_parec.HasExited) _parec.Kill();
        _parec.WaitForExit();
        _reader.Join();
        _parec.Dispose();
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = 0;
        int n;
        while ((n = stream.Read(buffer, carry, buffer.Length - carry)) > 0)
        {
            var now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            var bytes = carry + n;
            var whole = bytes / 4 * 4;
            _samples.AddRange(MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, whole)));
            _reads.Add((now, _samples.Count));
            carry = bytes - whole;
            buffer.AsSpan(whole, carry).CopyTo(buffer);
        }
    }
}
