using Bumo.Bake.Sounds.Synth;

namespace Bumo.Bake.Sounds.Music;

/// <summary>One note of a line: start and length in beats from beat 0, MIDI pitch.</summary>
public readonly record struct MusicNote(double Beat, double Length, int Pitch);

/// <summary>
/// Writes melodies over a style's chords in two-bar phrases. Strong beats take chord tones, the
/// others move by small steps through the key's pentatonic scale, never repeating the note before and
/// avoiding notes a semitone from the chord; an ending phrase closes on the chord's root. The same seed at the same place in the chord
/// loop gives the same phrase, which is how sections repeat.
/// </summary>
public static class Melody
{
    public const int Low = 65;
    public const int High = 84;

    // Two-bar rhythms: (start, length) in beats.
    private static readonly (double Start, double Length)[][] _rhythms =
    [
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1.5), (4, 1), (5, 1), (6, 2)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 1), (3, 1), (4, 1.5), (5.5, 0.5), (6, 2)],
        [(0, 1.5), (1.5, 0.5), (2, 0.5), (2.5, 1.5), (4, 0.5), (4.5, 0.5), (5, 0.5), (5.5, 0.5), (6, 2)],
        [(0, 2), (2, 1), (3, 1), (4, 3), (7, 1)],
    ];

    /// <summary>The phrase starting at <paramref name="firstBar"/> (bars of four beats from beat 0), shifted by <paramref name="octave"/> octaves.</summary>
    public static List<MusicNote> Phrase(TrackStyle style, int firstBar, ulong seed, bool ending, int octave = 0)
    {
        var random = new Noise(seed * 7919 + (ulong)(firstBar % style.Progression.Length));
        var rhythm = _rhythms[(int)(random.Uniform() * _rhythms.Length)];
        var notes = new List<MusicNote>();
        var pitch = 72 + (int)(random.Uniform() * 5);
        for (var i = 0; i < rhythm.Length; i++)
        {
            var (start, length) = rhythm[i];
            var bar = firstBar + (int)(start / 4);
            var chord = ChordTones(style, bar);
            var last = i == rhythm.Length - 1;
            var strong = start % 2 == 0;
            var target = pitch + (int)Math.Round((random.Uniform() * 2 - 1) * 4);
            pitch = last && ending
                ? Nearest(chord.Where(p => (p - ChordAt(style, bar).Root - style.Tonic) % 12 == 0), target)
                : strong
                    ? Nearest(chord, target)
                    : Nearest(ScaleTones(style).Where(p => p != pitch && !chord.Any(c => Math.Abs(c - p) == 1)), target);
            notes.Add(new MusicNote(firstBar * 4 + start, length, pitch + 12 * octave));
        }
        return notes;
    }

    /// <summary>The chord of <paramref name="bar"/> in the style's loop.</summary>
    public static Chord ChordAt(TrackStyle style, int bar) => style.Progression[bar % style.Progression.Length];

    /// <summary>The bar's chord tones within the melody's range.</summary>
    private static int[] ChordTones(TrackStyle style, int bar)
    {
        var triad = ChordAt(style, bar).Triad(style.Tonic);
        return Enumerable.Range(Low, High - Low + 1).Where(p => triad.Any(t => (p - t) % 12 == 0)).ToArray();
    }

    private static IEnumerable<int> ScaleTones(TrackStyle style) =>
        Enumerable.Range(Low, High - Low + 1).Where(p => style.Scale.Contains(((p - style.Tonic) % 12 + 12) % 12));

    private static int Nearest(IEnumerable<int> candidates, int target) =>
        candidates.OrderBy(p => Math.Abs(p - target)).ThenBy(p => p).First();
}
