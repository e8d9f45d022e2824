namespace Bumo.Pad.Rhythm;

/// <summary>
/// The pad's metronome and judge, on the pad's own clock (seconds). Beats follow one another at the
/// tempo; each beat holds the onsets of the figure. A stroke within ±35 ms of an onset is right,
/// earlier inside the onset's window early, later late; each window reaches at most 40% of the gap
/// to the neighbouring onsets and at most 150 ms. An onset whose window closes unplayed is a miss; a
/// stroke outside every window, or a second stroke in a judged window, is ignored. After the last
/// window of a beat closes the beat's report is due. Settings changed while running apply from the
/// next beat that has not been laid out yet.
/// </summary>
public sealed class PadMetronome
{
    public const double RightTolerance = 0.035;
    public const double MaxWindow = 0.150;
    public const double WindowShare = 0.4;

    private readonly List<Onset> _onsets = new();
    private readonly List<Beat> _beats = new();
    private double _nextBeatStart;
    private long _beatIndex;

    public int Meter { get; private set; } = 4;
    public int Note { get; private set; } = 1;
    public int Bpm { get; private set; } = 60;
    public bool Running { get; private set; }

    public int Late { get; private set; }
    public int Right { get; private set; }
    public int Early { get; private set; }
    public int Miss { get; private set; }

    /// <summary>A beat was laid out, about a beat before it starts: its start time and number within the bar.</summary>
    public event Action<double, int>? BeatLaidOut;

    /// <summary>Seconds of one beat at the current tempo.</summary>
    public double BeatLength => 60.0 / Bpm;

    /// <summary>Sets meter (1..4), figure (0..8) and tempo (1..255); values outside are ignored one by one.</summary>
    public void Configure(int meter, int note, int bpm)
    {
        if (meter is >= 1 and <= 4) Meter = meter;
        if (note is >= 0 and < Figures.Count) Note = note;
        if (bpm is >= 1 and <= 255) Bpm = bpm;
    }

    /// <summary>Starts at <paramref name="now"/> with the first beat; the counters start again from zero.</summary>
    public void Start(double now)
    {
        Late = Right = Early = Miss = 0;
        _onsets.Clear();
        _beats.Clear();
        _beatIndex = 0;
        _nextBeatStart = now;
        Running = true;
        // The first beat is laid out at once, so its click is scheduled before the mix passes it.
        LayOut(now);
    }

    public void Stop()
    {
        Running = false;
        _onsets.Clear();
        _beats.Clear();
    }

    /// <summary>The onset times from <paramref name="from"/> to <paramref name="to"/> as the metronome runs now (empty when stopped).</summary>
    public List<double> OnsetsBetween(double from, double to)
    {
        var result = new List<double>();
        if (!Running) return result;
        LayOut(to);
        foreach (var o in _onsets)
            if (o.Time >= from && o.Time <= to) result.Add(o.Time);
        return result;
    }

    /// <summary>Judges a stroke made at <paramref name="time"/> on the pad clock.</summary>
    public Verdict Strike(double time)
    {
        if (!Running) return Verdict.Ignored;
        LayOut(time);
        foreach (var o in _onsets)
        {
            if (time < o.Opens || time > o.Closes) continue;
            if (o.Judged) return Verdict.Ignored;
            o.Judged = true;
            o.Beat.Struck = true;
            var offset = time - o.Time;
            if (Math.Abs(offset) <= RightTolerance) { Right++; return Verdict.Right; }
            if (offset < 0) { Early++; return Verdict.Early; }
            Late++;
            return Verdict.Late;
        }
        return Verdict.Ignored;
    }

    /// <summary>
    /// Moves the clock to <paramref name="now"/>: beat by beat, the click of a beat begun, the misses
    /// of its windows closed, and its report once its last window has closed. Call it before each
    /// stroke with the stroke's time so counters and reports keep time order.
    /// </summary>
    public void Advance(double now, List<MetronomeEvent> events)
    {
        if (!Running) return;
        LayOut(now);
        while (_beats.Count > 0)
        {
            var b = _beats[0];
            if (b.Start > now) return;
            if (!b.Clicked)
            {
                b.Clicked = true;
                events.Add(new MetronomeEvent(MetronomeEventKind.Click, b.Start, b.Number, b.Number == 1, null));
            }
            foreach (var o in _onsets)
            {
                if (o.Beat != b || o.Judged || o.Closes >= now) continue;
                o.Judged = true;
                Miss++;
            }
            if (b.Closes >= now) return;
            _beats.RemoveAt(0);
            _onsets.RemoveAll(o => o.Beat == b);
            events.Add(new MetronomeEvent(MetronomeEventKind.Report, b.Closes, b.Number, false,
                Protocol.PadProtocol.Report(b.Struck, b.Number, Late, Right, Early, Miss)));
        }
    }

    /// <summary>Lays out beats until the one after the beat holding <paramref name="now"/>, so every window near now exists.</summary>
    private void LayOut(double now)
    {
        if (!Running) return;
        while (_nextBeatStart <= now + BeatLength)
        {
            var length = BeatLength;
            var beat = new Beat(_nextBeatStart, (int)(_beatIndex % Meter) + 1);
            var onsets = Figures.Onsets(Note);
            for (var i = 0; i < onsets.Length; i++)
            {
                // The figure repeats every beat, so the neighbours of the first and last onsets are
                // the last and first onsets of the beats around it.
                var prev = i > 0 ? onsets[i - 1] : onsets[^1] - 1;
                var next = i < onsets.Length - 1 ? onsets[i + 1] : onsets[0] + 1;
                var t = beat.Start + onsets[i] * length;
                var left = Math.Min(MaxWindow, WindowShare * (onsets[i] - prev) * length);
                var right = Math.Min(MaxWindow, WindowShare * (next - onsets[i]) * length);
                _onsets.Add(new Onset(beat, t, t - left, t + right));
                beat.Closes = Math.Max(beat.Closes, t + right);
            }
            if (onsets.Length == 0) beat.Closes = beat.Start + length;
            _beats.Add(beat);
            _beatIndex++;
            _nextBeatStart += length;
            BeatLaidOut?.Invoke(beat.Start, beat.Number);
        }
    }

    private sealed class Beat(double start, int number)
    {
        public double Start { get; } = start;
        public int Number { get; } = number;
        public double Closes { get; set; } = start;
        public bool Struck { get; set; }
        public bool Clicked { get; set; }
    }

    private sealed class Onset(Beat beat, double time, double opens, double closes)
    {
        public Beat Beat { get; } = beat;
        public double Time { get; } = time;
        public double Opens { get; } = opens;
        public double Closes { get; } = closes;
        public bool Judged { get; set; }
    }
}
