namespace OrvFramework;

/// <summary>
/// One calibration run as numbers: when its clicks fall on the track, which of them are counted,
/// and the offsets of the strokes taken against the nearest click. Track seconds throughout.
/// </summary>
public sealed class CalibrationRun
{
    /// <summary>Clicks before counting starts; strokes near them are practice, not measured.</summary>
    public const int LeadInClicks = 4;

    /// <summary>Clicks the player strikes along with.</summary>
    public const int CountedClicks = 20;

    public const double Bpm = 100;

    /// <summary>Silence before the first click, so the track clock is settled before anything counts.</summary>
    public const double FirstClickAt = 0.4;

    /// <summary>A stroke further than this share of a beat from every click is a stray, not an answer to one.</summary>
    public const double WindowShare = 1.0 / 3.0;

    /// <summary>Fewer usable strokes than this measure nothing.</summary>
    public const int MinStrokes = 8;

    private readonly double[] _clicks;
    private readonly List<double> _offsets = new();

    public CalibrationRun()
    {
        _clicks = new double[LeadInClicks + CountedClicks];
        for (var i = 0; i < _clicks.Length; i++) _clicks[i] = FirstClickAt + i * BeatLength;
    }

    /// <summary>Seconds from one click to the next.</summary>
    public static double BeatLength => 60.0 / Bpm;

    /// <summary>Every click, lead-in first, in track seconds.</summary>
    public IReadOnlyList<double> ClickTimes => _clicks;

    /// <summary>Track seconds after which no stroke can still answer the last click.</summary>
    public double EndTime => _clicks[^1] + WindowShare * BeatLength;

    /// <summary>Seconds each usable stroke came after its click (negative: before), in arrival order.</summary>
    public IReadOnlyList<double> Offsets => _offsets;

    /// <summary>Clicks passed by <paramref name="trackTime"/>, lead-in included.</summary>
    public int ClicksPassed(double trackTime)
    {
        var n = 0;
        while (n < _clicks.Length && _clicks[n] <= trackTime) n++;
        return n;
    }

    /// <summary>Takes a stroke at <paramref name="trackTime"/>; returns its offset in seconds, or null when it answers no counted click.</summary>
    public double? AddStroke(double trackTime)
    {
        var nearest = 0;
        for (var i = 1; i < _clicks.Length; i++)
            if (Math.Abs(trackTime - _clicks[i]) < Math.Abs(trackTime - _clicks[nearest])) nearest = i;
        var offset = trackTime - _clicks[nearest];
        if (nearest < LeadInClicks || Math.Abs(offset) > WindowShare * BeatLength) return null;
        _offsets.Add(offset);
        return offset;
    }

    /// <summary>The median offset in milliseconds, or null with fewer than <see cref="MinStrokes"/> usable strokes.</summary>
    public float? MedianOffsetMs => _offsets.Count < MinStrokes ? null : (float)(Median(_offsets) * 1000.0);

    /// <summary>The middle value, or the mean of the two middle ones; NaN for none.</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
