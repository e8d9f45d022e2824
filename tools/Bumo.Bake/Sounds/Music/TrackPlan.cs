namespace Bumo.Bake.Sounds.Music;

/// <summary>
/// The timing a level asks of its track: tempo, seconds before beat 0, the number of beats of note
/// data and the note times in seconds (from the level's own computation). The track covers the data
/// rounded up to whole bars of four, then <see cref="OutroBars"/> more.
/// </summary>
public sealed record TrackPlan(int Bpm, double Delay, int DataBeats, IReadOnlyList<float> NoteTimes)
{
    public const int BeatsPerBar = 4;

    /// <summary>Bars after the data: one more groove bar, then the closing chord.</summary>
    public const int OutroBars = 2;

    /// <summary>Bars at the start without melody (the levels leave their first two bars without notes).</summary>
    public const int IntroBars = 2;

    public double BeatSeconds => 60.0 / Bpm;

    /// <summary>Bars of groove that carry the level's data.</summary>
    public int DataBars => (DataBeats + BeatsPerBar - 1) / BeatsPerBar;

    public int Bars => DataBars + OutroBars;

    /// <summary>Length of the whole track in seconds.</summary>
    public double Seconds => Delay + Bars * BeatsPerBar * BeatSeconds;

    /// <summary>Seconds from the start of the file to <paramref name="beat"/> (beat 0 at <see cref="Delay"/>).</summary>
    public double TimeOf(double beat) => Delay + beat * BeatSeconds;
}
