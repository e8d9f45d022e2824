using System.Diagnostics;
using System.Runtime.InteropServices;
using Stage.Audio;

namespace Bumo.Pad.Bench;

/// <summary>
/// A recording of a sink's monitor through <c>parec</c> (mono float at the mixer's rate), with the
/// wall time of every sample: a sample is read no sooner than it was made, so the earliest arrival
/// over the whole recording, less the samples before it, places sample 0 on the <see cref="Stopwatch"/>.
/// </summary>
internal sealed class MonitorRecording
{
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<float> _samples = new(AudioMixer.SampleRate * 60);
    private double _firstSampleAt = double.PositiveInfinity;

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

    /// <summary>Seconds on the <see cref="Stopwatch"/> of sample 0.</summary>
    public double FirstSampleAt => _firstSampleAt;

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
            _firstSampleAt = Math.Min(_firstSampleAt, now - _samples.Count / (double)AudioMixer.SampleRate);
            carry = bytes - whole;
            buffer.AsSpan(whole, carry).CopyTo(buffer);
        }
    }
}
