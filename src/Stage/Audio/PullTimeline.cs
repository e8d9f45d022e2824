using System.Diagnostics;

namespace Stage.Audio;

/// <summary>
/// Where a sound card's playback is, from when and how much it pulls: the device's thread reports
/// every pull (<see cref="Pulled"/>), any thread asks what has been played at a moment
/// (<see cref="PlayedAt"/>). A card asks for more when its buffer runs down to a level that is the
/// same every time, so at the start of each burst of pulls it has played what it took before, less
/// that level (which the device counts in its latency); a late wake-up only makes a burst look later.
/// The played position is therefore the upper envelope of the burst starts: a line at the card's own
/// rate (its clock drifts from the processor's; taken over <see cref="RateWindow"/>) through the
/// on-time wake-ups of the last <see cref="Window"/> seconds (<see cref="Share"/>: a server sometimes
/// asks early). It stops one burst past what was taken (a stall). A burst asked for more than a burst
/// late shows that the card ran dry and plays on later: the timeline starts afresh at the rate it had.
/// </summary>
public sealed class PullTimeline
{
    /// <summary>A pull that begins within this many seconds of the previous one's end continues its burst.</summary>
    public const double BurstGap = 0.001;

    /// <summary>Seconds of bursts the envelope is taken over: a server's wake-ups keep a pattern for seconds, so only a long look back holds on-time ones; it is also how long a server that falls behind takes to be followed.</summary>
    public const double Window = 8.0;

    /// <summary>Seconds of bursts the card's rate is taken over: the wake-ups' spread averages out over many.</summary>
    public const double RateWindow = 120.0;

    /// <summary>Until its bursts span this many seconds the card is taken to play at the mix rate (after it ran dry, at the rate it had): a shorter fit says less than the spread of its wake-ups.</summary>
    public const double RateSpan = 4.0;

    /// <summary>A fitted rate is kept within this share of the mix rate: a sound card's clock is off by parts per million, not more.</summary>
    public const double MaxDrift = 0.001;

    /// <summary>The line taken is the one that only this share of recent bursts reach: on-time wake-ups, without a short run of asks made early.</summary>
    public const double Share = 0.99;

    private const int Capacity = 8192;

    private readonly Lock _gate = new();
    private readonly (long Stamp, long Frames)[] _bursts = new (long, long)[Capacity];
    private readonly double[] _top = new double[(int)Math.Ceiling((1 - Share) * Capacity) + 2];
    private readonly long[] _recentSizes = new long[64];
    private readonly long[] _sizes = new long[64];
    private long _sized;
    private int _count;
    private int _newest = -1;
    private long _taken;
    private long _lastEnd;
    private long _burst;
    private long _largestBurst;
    private double _fittedRate = AudioMixer.SampleRate;
    private double _fittedSpan;
    private double _fitFrom = RateSpan;
    private long _sequence;
    private long _rateFor = -1;
    private readonly double[] _envelopes = new double[(int)(RateWindow / Window)];
    private readonly double[] _changes = new double[(int)(RateWindow / Window)];

    /// <param name="firstFrame">The mixer frame the device starts from.</param>
    public PullTimeline(long firstFrame) => _taken = firstFrame;

    /// <summary>Mixer frames taken so far.</summary>
    public long Taken
    {
        get { lock (_gate) return _taken; }
    }

    /// <summary>Frames the card asks for at a time: the middle size of its recent bursts (the first burst's size so far, until it has asked twice); 0 before it has pulled.</summary>
    public long TypicalBurst
    {
        get { lock (_gate) return Typical(); }
    }

    /// <summary>Device thread: a pull of <paramref name="frames"/> frames ran from timestamp <paramref name="start"/> to <paramref name="end"/> (<see cref="Stopwatch"/> ticks).</summary>
    public void Pulled(long frames, long start, long end)
    {
        lock (_gate)
        {
            if (_count == 0 || start - _lastEnd > BurstGap * Stopwatch.Frequency)
            {
                // Asked more than a burst later than the line says: the card held no more than that, so it ran
                // dry and plays on later than its earlier asks say (a stall, a late thread). Start afresh.
                if (_burst > 0) _recentSizes[(int)(_sized++ % _recentSizes.Length)] = _burst;
                if (_count > 1 && Envelope(start) - _taken > Typical())
                {
                    _count = 0;
                    // The card's clock has not changed: its rate stands until the new asks span as long as the ones it came from.
                    _fitFrom = Math.Max(RateSpan, _fittedSpan);
                }
                _sequence++;
                _newest = (_newest + 1) % Capacity;
                _bursts[_newest] = (start, _taken);
                _count = Math.Min(_count + 1, Capacity);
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
            // A card that wakes late has played into what it holds; a burst more than it took means it has stopped.
            return _count == 0 ? _taken : Math.Min(Envelope(stamp), _taken + _largestBurst);
        }
    }

    /// <summary>The line through the burst starts of <see cref="Window"/> at the card's rate that only the top (1 - <see cref="Share"/>) of them reach, at <paramref name="stamp"/>.</summary>
    private double Envelope(long stamp)
    {
        var rate = Rate() / Stopwatch.Frequency;
        var oldest = stamp - (long)(Window * Stopwatch.Frequency);
        var n = 1;
        while (n < _count && Burst(n).Stamp >= oldest) n++;
        // Kept as the highest few, in descending order.
        var keep = n - (int)(Share * (n - 1));
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var (at, frames) = Burst(i);
            var line = frames + (stamp - at) * rate;
            if (kept == keep && line <= _top[kept - 1]) continue;
            var j = kept < keep ? kept++ : kept - 1;
            for (; j > 0 && _top[j - 1] < line; j--) _top[j] = _top[j - 1];
            _top[j] = line;
        }
        return _top[keep - 1];
    }

    /// <summary>
    /// The card's frames per second of the processor's clock, once per burst. Over a long history: the
    /// rate last taken, corrected by the middle of the changes of the envelope from one
    /// <see cref="Window"/> to the next, so a server that loses time once moves one change, not the
    /// rate. Over a shorter one: a least-squares line through the burst starts.
    /// </summary>
    private double Rate()
    {
        if (_rateFor == _sequence) return _fittedRate;
        _rateFor = _sequence;
        var newest = Burst(0).Stamp;
        var oldest = newest - (long)(RateWindow * Stopwatch.Frequency);
        var last = 0;
        while (last + 1 < _count && Burst(last + 1).Stamp >= oldest) last++;
        var span = (newest - Burst(last).Stamp) / (double)Stopwatch.Frequency;
        if (span < _fitFrom) return _fittedRate;
        _fitFrom = RateSpan;
        _fittedSpan = span;
        var windows = Math.Min((int)(span / Window), _envelopes.Length);
        var rate = windows > 3 ? _fittedRate + MiddleChange(windows, last) / Window : LeastSquares(last);
        return _fittedRate = Math.Clamp(rate, AudioMixer.SampleRate * (1 - MaxDrift), AudioMixer.SampleRate * (1 + MaxDrift));
    }

    /// <summary>The middle of the changes, in frames, of the highest line at the rate last taken from each whole <see cref="Window"/> back to the next.</summary>
    private double MiddleChange(int windows, int last)
    {
        var newest = Burst(0).Stamp;
        var window = (long)(Window * Stopwatch.Frequency);
        var rate = _fittedRate / Stopwatch.Frequency;
        _envelopes.AsSpan(0, windows).Fill(double.NegativeInfinity);
        for (var i = 0; i <= last; i++)
        {
            var (at, frames) = Burst(i);
            var w = (int)((newest - at) / window);
            if (w < windows) _envelopes[w] = Math.Max(_envelopes[w], frames + (newest - at) * rate);
        }
        var changes = _changes.AsSpan(0, windows - 1);
        for (var w = 0; w < changes.Length; w++) changes[w] = _envelopes[w] - _envelopes[w + 1];
        changes.Sort();
        return changes[changes.Length / 2];
    }

    private double LeastSquares(int last)
    {
        var newest = Burst(0).Stamp;
        double n = last + 1, sumT = 0, sumF = 0;
        for (var i = 0; i <= last; i++)
        {
            sumT += (Burst(i).Stamp - newest) / (double)Stopwatch.Frequency;
            sumF += Burst(i).Frames - _taken;
        }
        double meanT = sumT / n, meanF = sumF / n, tt = 0, tf = 0;
        for (var i = 0; i <= last; i++)
        {
            var (at, frames) = Burst(i);
            var t = (at - newest) / (double)Stopwatch.Frequency - meanT;
            tt += t * t;
            tf += t * (frames - _taken - meanF);
        }
        return tf / tt;
    }

    private long Typical()
    {
        var n = (int)Math.Min(_sized, _sizes.Length);
        // Before a burst has ended, the one being taken is all there is to go by.
        if (n == 0) return _burst;
        _recentSizes.AsSpan(0, n).CopyTo(_sizes);
        var sizes = _sizes.AsSpan(0, n);
        sizes.Sort();
        return sizes[n / 2];
    }

    /// <summary>The <paramref name="age"/>-th newest burst start (0: the newest).</summary>
    private (long Stamp, long Frames) Burst(int age) => _bursts[(_newest - age + Capacity) % Capacity];
}
