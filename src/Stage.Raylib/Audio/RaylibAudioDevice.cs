using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stage.Audio;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib.Audio;

/// <summary>
/// The sound card, through a Raylib audio stream of 32-bit float stereo at the mixer rate. Raylib's
/// audio thread asks for frames and the mixer fills them, so playback positions count exactly what
/// the card was given. What it has played is read from when and how much the card pulls
/// (<see cref="PullTimeline"/>). One per process: open it with <see cref="TryOpen"/>, dispose it at shutdown.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per buffer Raylib asks for at a time (about 21 ms at 48 kHz): latency against safety.</summary>
    public const int BufferFrames = 1024;

    // NOTE: Raylib's stream callback carries no user pointer, so the mixer it feeds is process-wide.
    private static AudioMixer? _feeding;
    private static PullTimeline? _timeline;
    private static EngineLog? _log;
    private static int _failed;

    private readonly PullTimeline _pulls;
    private readonly double? _latency;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream, PullTimeline pulls, double? latency)
    {
        _stream = stream;
        _pulls = pulls;
        _latency = latency;
    }

    public string Name => "raylib";

    public double PlayedFrames => _pulls.PlayedAt(Stopwatch.GetTimestamp());

    /// <summary>
    /// What the sound system still holds when it asks for more, and its own output delay. Raylib
    /// reports neither. A setting (<c>BUMO_AUDIO_LATENCY_MS</c>) wins; without one it is one typical
    /// request of the card: a PulseAudio sink asks for more when what it holds has run down to about
    /// that (measured by the heard-click benchmark, bench/README.md).
    /// </summary>
    public double Latency => _latency ?? _pulls.TypicalBurst / (double)AudioMixer.SampleRate;

    /// <summary>
    /// Opens the default sound card and makes it <paramref name="mixer"/>'s device (the null device it
    /// replaces is disposed). When no card opens, or one is already open, logs one warning and returns
    /// false; the mixer keeps its null device, so sound is silent but timing goes on. Main thread only.
    /// </summary>
    public static bool TryOpen(AudioMixer mixer, EngineLog log, [NotNullWhen(true)] out RaylibAudioDevice? device)
    {
        device = null;
        if (_feeding is not null)
        {
            log.Warning("Sound card already in use by another engine; this one stays silent.");
            return false;
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Warning("No sound card could be opened; sound is off (silent null audio device).");
            return false;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = RL.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.ChannelCount);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            log.Warning("The sound card opened but refused a 48 kHz float stereo stream; sound is off (silent null audio device).");
            return false;
        }
        var pulls = new PullTimeline(mixer.FramesMixed);
        device = new RaylibAudioDevice(stream, pulls, ConfiguredLatency());
        // The null device stops pulling before the card starts, so only one thread ever mixes.
        mixer.Device = device;
        _log = log;
        _failed = 0;
        Volatile.Write(ref _timeline, pulls);
        Volatile.Write(ref _feeding, mixer);
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        log.Info("Sound card opened: 48 kHz float stereo.");
        return true;
    }

    /// <summary>Stops the stream and closes the sound card; the mixer then pauses until it gets another device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Volatile.Write(ref _feeding, null);
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        _stream = default;
    }

    /// <summary>Raylib's audio thread asking for <paramref name="frames"/> frames of interleaved float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var start = Stopwatch.GetTimestamp();
        var output = new Span<float>(buffer, (int)frames * AudioMixer.ChannelCount);
        var mixer = Volatile.Read(ref _feeding);
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Mix(output);
            Volatile.Read(ref _timeline)?.Pulled(frames, start, Stopwatch.GetTimestamp());
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; report the first and play silence.
            output.Clear();
            if (Interlocked.Exchange(ref _failed, 1) == 0) _log?.Error($"Audio mixing failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static double? ConfiguredLatency() =>
        double.TryParse(Environment.GetEnvironmentVariable("BUMO_AUDIO_LATENCY_MS"), System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms >= 0
            ? ms / 1000
            : null;
}
