namespace Bumo.Pad.Rhythm;

/// <summary>Where the strokes of each rhythm figure fall inside one beat (fractions of the beat), by figure number.</summary>
public static class Figures
{
    private static readonly double[][] _onsets =
    [
        [],                                   // 0 none
        [0],                                  // 1 crotchet
        [0, 0.5],                             // 2 two quavers
        [0, 0.5, 0.75],                       // 3 quaver, two semiquavers
        [0, 0.25, 0.5],                       // 4 two semiquavers, quaver
        [0, 1.0 / 3.0, 2.0 / 3.0],            // 5 triplet
        [0, 0.25, 0.5, 0.75],                 // 6 four semiquavers
        [0, 0.75],                            // 7 dotted first
        [0, 0.25],                            // 8 dotted second
    ];

    public const int Count = 9;

    /// <summary>The onsets of figure <paramref name="note"/>; an unknown figure has none.</summary>
    public static ReadOnlySpan<double> Onsets(int note) => note >= 0 && note < _onsets.Length ? _onsets[note] : [];

    public static string Name(int note) => note switch
    {
        0 => "none",
        1 => "crotchet",
        2 => "quavers",
        3 => "quaver + semiquavers",
        4 => "semiquavers + quaver",
        5 => "triplet",
        6 => "semiquavers",
        7 => "dotted first",
        8 => "dotted second",
        _ => "?",
    };
}
