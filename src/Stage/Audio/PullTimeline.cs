using System.Diagnostics;

namespace Stage.Audio;

/// <summary>
/// Where a sound card's playback is, from when and how much it pulls: the device's thread reports
/// every pull (<see cref="Pulled"/>), any thread asks what has been played at a moment
/// (<see cref="PlayedAt"/>). A card asks for more when its buffer runs down to a level that is the
/// same every time, so at the start of each burst of pulls it has played what it took before, less
/// that level (which the device counts in its latency); a late wake-up only makes a burst look later,
/// never earlier. The played position is therefore the highest of the lines through recent burst
/// starts at the mix rate, and never past what was taken (a stall stops it).
/// </summary>
public sealed class PullTimeline
{
    /// <summary>A pull that begins within this many seconds of the previous one's end continues its burst.</summary>
    public const double BurstGap = 0.001;

    /// <summary>Seconds of bursts the estimate looks back over: enough to find an on-time wake-up, short enough to follow a card clock that drifts from the processor's.</summary>
    public const double Window = 1.0;

    private readonly Lock _gate = new();
    private readonly (long Stamp, long Frames)[] _bursts = new (long, long)[512];
    private int _count;
    private int _newest = -1;
    private long _taken;
    private long _lastEnd;

    /// <param name="firstFrame">The mixer frame the device starts from.</param>
    public PullTimeline(long firstFrame) => _taken = firstFrame;

    /// <summary>Mixer frames taken so far.</summary>
    public long Taken
    {
        get { lock (_gate) return _taken; }
    }

    /// <summary>Device thread: a pull of <paramref name="frames"/> frames ran from timestamp <paramref name="start"/> to <paramref name="end"/> (<see cref="Stopwatch"/> ticks).</summary>
    public void Pulled(long frames, long start, long end)
    {
        lock (_gate)
        {
            if (_count == 0 || start - _lastEnd > BurstGap * Stopwatch.Frequency)
            {
                _newest = (_newest + 1) % _bursts.Length;
                _bursts[_newest] = (start, _taken);
                _count = Math.Min(_count + 1, _bursts.Length);
            }
            _taken += frames;
            _lastEnd = end;
        }
    }

    /// <summary>Mixer frames played at timestamp <paramref name="stamp"/> (<see cref="Stopwatch"/> ticks); the first frame until the card has pulled.</summary>
    public double PlayedAt(long stamp)
    {
        lock (_gate)
        {
            if (_count == 0) return _taken;
            var best = double.NegativeInfinity;
            var oldest = stamp - (long)(Window * Stopwatch.Frequency);
            for (var i = 0; i < _count; i++)
            {
                var (at, frames) = _bursts[(_newest - i + _bursts.Length) % _bursts.Length];
                if (at < oldest && i > 0) break;
                best = Math.Max(best, frames + (stamp - at) * (double)AudioMixer.SampleRate / Stopwatch.Frequency);
            }
            return Math.Min(best, _taken);
        }
    }
}
