using System.Collections.Concurrent;
using Stage.Audio;

namespace Bumo.Pad.Sound;

/// <summary>
/// The pad's metronome sound: clicks rendered at exact frames of the mixer, so the beat grid the
/// listener hears has no frame-rate jitter. The main thread schedules clicks ahead of time (the
/// metronome lays beats out one beat early); the mixing thread renders them, tails included.
/// </summary>
public sealed class ClickTrack : IAudioGenerator
{
    private readonly float[] _accent;
    private readonly float[] _normal;
    private readonly ConcurrentQueue<(long Frame, bool Accent)> _scheduled = new();
    private readonly (long Frame, bool Accent)[] _playing = new (long, bool)[8];
    private int _playingCount;
    private long _generation;
    private long _renderedGeneration;

    /// <param name="accent">Mono samples of the first beat's click at the mixer's rate.</param>
    /// <param name="normal">Mono samples of the other beats' click.</param>
    public ClickTrack(float[] accent, float[] normal)
    {
        _accent = accent;
        _normal = normal;
    }

    /// <summary>Linear gain of the clicks.</summary>
    public float Volume { get; set; } = 0.8f;

    /// <summary>Clicks handed to the mixing thread so far; each is (frame, accent).</summary>
    public long Scheduled { get; private set; }

    /// <summary>Schedules a click at mixer frame <paramref name="frame"/>. Main thread.</summary>
    public void Schedule(long frame, bool accent)
    {
        _scheduled.Enqueue((frame, accent));
        Scheduled++;
    }

    /// <summary>Drops clicks not yet heard (the metronome stopped). Main thread.</summary>
    public void Cancel()
    {
        _scheduled.Clear();
        Interlocked.Increment(ref _generation);
    }

    public void Render(Span<float> stereo, long firstFrame)
    {
        var generation = Interlocked.Read(ref _generation);
        if (generation != _renderedGeneration)
        {
            _renderedGeneration = generation;
            _playingCount = 0;
        }
        var frames = stereo.Length / 2;
        while (_scheduled.TryPeek(out var next) && next.Frame < firstFrame + frames)
        {
            _scheduled.TryDequeue(out _);
            if (_playingCount < _playing.Length) _playing[_playingCount++] = next;
        }
        var volume = Volume;
        for (var i = 0; i < _playingCount; i++)
        {
            var (start, accent) = _playing[i];
            var samples = accent ? _accent : _normal;
            // A click whose frame has passed plays its remaining tail from the block's start.
            var k = Math.Max(0, firstFrame - start);
            for (var f = Math.Max(0, start - firstFrame); k < samples.Length && f < frames; k++, f++)
            {
                var s = samples[k] * volume;
                stereo[(int)(2 * f)] += s;
                stereo[(int)(2 * f + 1)] += s;
            }
        }
        // Forget clicks that have finished.
        var w = 0;
        for (var i = 0; i < _playingCount; i++)
        {
            var (start, accent) = _playing[i];
            var length = (accent ? _accent : _normal).Length;
            if (start + length > firstFrame + frames) _playing[w++] = _playing[i];
        }
        _playingCount = w;
    }
}
