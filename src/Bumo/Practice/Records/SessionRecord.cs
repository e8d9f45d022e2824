namespace OrvFramework;

/// <summary>What a practice session leaves behind: its settings, the seconds the metronome ran and the pad's four counts.</summary>
public sealed record SessionRecord
{
    public int Beats { get; init; }
    public int Rhythm { get; init; }
    public int Bpm { get; init; }
    public int Time { get; init; }
    public int EarlyCount { get; init; }
    public int LateCount { get; init; }
    public int RightCount { get; init; }
    public int MissCount { get; init; }

    /// <summary>The homework the session was for; 0 for free practice.</summary>
    public int WorkId { get; init; }

    /// <summary>Strokes made: early, right and late (a miss is an onset left unplayed).</summary>
    public int Count => EarlyCount + RightCount + LateCount;

    /// <summary>Right out of all judged onsets, in percent; 0 when nothing was judged, never NaN.</summary>
    public float Accuracy => ShareOfRight(LateCount, RightCount, EarlyCount, MissCount);

    /// <summary>Right out of the four counts in percent, 0 when their total is not above zero.</summary>
    public static float ShareOfRight(int late, int right, int early, int miss)
    {
        long total = (long)late + right + early + miss;
        return total <= 0 || right <= 0 ? 0f : (float)(right * 100.0 / total);
    }
}
