using System.Diagnostics;

namespace Stage.Audio;

/// <summary>
/// Where a sound card's playback is, from when and how much it pulls: the device's thread reports
/// every pull (<see cref="Pulled"/>), any thread asks what has been played at a moment
/// (<see cref="PlayedAt"/>). A card asks for more when its buffer runs down to a level that is the
/// same every time, so at the start of each burst of pulls it has played what it took before, less
/// that level (which the device counts in its latency); a late wake-up only makes a burst look later.
/// The played position is therefore near the highest of the lines through recent burst starts at
/// the mix rate (<see cref="Share"/>: a server sometimes asks early), and it stops one burst past
/// what was taken (a stall).
/// </summary>
public sealed class PullTimeline
{
    /// <summary>A pull that begins within this many seconds of the previous one's end continues its burst.</summary>
    public const double BurstGap = 0.001;

    /// <summary>Seconds of bursts (at most 512) the estimate looks back over: enough to find on-time wake-ups, short enough to follow a card clock that drifts from the processor's.</summary>
    public const double Window = 4.0;

    /// <summary>The line taken is the one that only this share of recent bursts reach: on-time wake-ups, without the rare ask made early.</summary>
    public const double Share = 0.99;

    private readonly Lock _gate = new();
    private readonly (long Stamp, long Frames)[] _bursts = new (long, long)[512];
    private readonly double[] _lines = new double[512];
    private readonly long[] _sizes = new long[64];
    private int _count;
    private int _newest = -1;
    private long _taken;
    private long _lastEnd;
    private long _burst;
    private long _largestBurst;

    /// <param name="firstFrame">The mixer frame the device starts from.</param>
    public PullTimeline(long firstFrame) => _taken = firstFrame;

    /// <summary>Mixer frames taken so far.</summary>
    public long Taken
    {
        get { lock (_gate) return _taken; }
    }

    /// <summary>Frames the card asks for at a time: the middle size of its recent bursts; 0 until it has asked twice.</summary>
    public long TypicalBurst
    {
        get
        {
            lock (_gate)
            {
                var n = Math.Min(_count - 1, _sizes.Length);
                if (n <= 0) return 0;
                for (var i = 0; i < n; i++)
                {
                    var newer = _bursts[(_newest - i + _bursts.Length) % _bursts.Length].Frames;
                    var older = _bursts[(_newest - i - 1 + _bursts.Length) % _bursts.Length].Frames;
                    _sizes[i] = newer - older;
                }
                var sizes = _sizes.AsSpan(0, n);
                sizes.Sort();
                return sizes[n / 2];
            }
        }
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
                _burst = 0;
            }
            _burst += frames;
            _largestBurst = Math.Max(_largestBurst, _burst);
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
            var oldest = stamp - (long)(Window * Stopwatch.Frequency);
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                var (at, frames) = _bursts[(_newest - i + _bursts.Length) % _bursts.Length];
                if (at < oldest && i > 0) break;
                _lines[n++] = frames + (stamp - at) * (double)AudioMixer.SampleRate / Stopwatch.Frequency;
            }
            var lines = _lines.AsSpan(0, n);
            lines.Sort();
            // A card that wakes late has played into what it holds; a burst more than it took means it has stopped.
            return Math.Min(lines[(int)(Share * (n - 1))], _taken + _largestBurst);
        }
    }
}
