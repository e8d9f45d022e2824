namespace Bumo.Bake.Sounds.Music;

/// <summary>A chord: its root in semitones above the key's tonic, minor or major.</summary>
public readonly record struct Chord(int Root, bool Minor)
{
    /// <summary>Root, third and fifth as MIDI notes above <paramref name="tonic"/>.</summary>
    public int[] Triad(int tonic) => [tonic + Root, tonic + Root + (Minor ? 3 : 4), tonic + Root + 7];
}

/// <summary>The sound of the lead line.</summary>
public enum LeadVoice { Ocarina, Bell, Reed }

/// <summary>
/// What makes one level's track its own: key (<paramref name="Tonic"/> as a MIDI note in the bass
/// octave), a progression of one chord per bar that loops, the lead's sound and the seed of its
/// melody. Tempo and length come from the level row.
/// </summary>
public sealed record TrackStyle(int Tonic, bool MinorKey, Chord[] Progression, LeadVoice Lead, ulong Seed)
{
    /// <summary>The pentatonic scale of the key, in semitones above the tonic: it never clashes with the progression's chords.</summary>
    public int[] Scale => MinorKey ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];

    /// <summary>The designs by music file name (the <c>AlienLevel</c> table's <c>Music</c>).</summary>
    public static readonly IReadOnlyDictionary<string, TrackStyle> ByName = new Dictionary<string, TrackStyle>(StringComparer.Ordinal)
    {
        // Calm and bright: I - vi - IV - V in C.
        ["alien_1.wav"] = new(48, false, [new(0, false), new(9, true), new(5, false), new(7, false)], LeadVoice.Ocarina, 101),
        // A little mysterious: i - VI - III - VII in A minor.
        ["alien_2.wav"] = new(45, true, [new(0, true), new(8, false), new(3, false), new(10, false)], LeadVoice.Bell, 202),
        // Driving: i - VI - VII - v in D minor.
        ["alien_3.wav"] = new(50, true, [new(0, true), new(8, false), new(10, false), new(7, true)], LeadVoice.Reed, 303),
    };
}
