using Bumo.Bake.Sounds.Synth;

namespace Bumo.Bake.Sounds.Music;

/// <summary>
/// Arranges and renders a level's track: a stick count-in before beat 0, then a kick and bass on
/// every beat, hats on the off-beats, a pad on the chords, a melody from the third bar, a soft hand
/// drum on each note the player hits, and a closing chord. Mono at <see cref="Rate"/> Hz.
/// </summary>
public static class Track
{
    /// <summary>Sample rate of the music files: mono 32 kHz keeps a level's track under 4 MB.</summary>
    public const int Rate = 32000;

    public const double CeilingDb = -3;

    public static float[] Render(TrackStyle style, TrackPlan plan)
    {
        var length = (int)Math.Ceiling(plan.Seconds * Rate);
        var drums = new float[length];
        var bass = new float[length];
        var pad = new float[length];
        var lead = new float[length];
        var band = new Instruments(Rate, style.Seed);
        var spb = plan.BeatSeconds;

        CountIn(band, drums, plan);
        for (var bar = 0; bar <= plan.DataBars; bar++) Groove(band, style, plan, bar, drums, bass);
        foreach (var time in plan.NoteTimes) band.Conga(drums, time, 0.22);
        for (var bar = 0; bar < plan.Bars; bar++)
        {
            var final = bar == plan.Bars - 1;
            band.Pad(pad, plan.TimeOf(bar * 4), (final ? 3 : 4) * spb - 0.03, Voicing(style, plan, bar), 0.2);
        }
        var closing = plan.TimeOf((plan.Bars - 1) * 4);
        band.Kick(drums, closing, 0.9);
        band.Bass(bass, closing, 2.5 * spb, style.Tonic, 0.5);
        foreach (var note in LeadLine(style, plan))
            band.Lead(lead, style.Lead, plan.TimeOf(note.Beat), note.Length * spb * 0.88, note.Pitch, 0.28);

        Duck(pad, plan);
        var mix = Mixdown(plan, drums, bass, pad, lead);
        Signal.BlockDc(mix, Rate);
        Signal.FadeEdges(mix, Rate, 0.005, Math.Min(1.0, 2 * spb));
        Loudness.Normalise(mix, Rate, 0, CeilingDb);
        return mix;
    }

    /// <summary>The melody: two-bar phrases from the end of the intro to the last data bar, closing on the tonic.</summary>
    public static List<MusicNote> LeadLine(TrackStyle style, TrackPlan plan)
    {
        // Phrase order A B A B' C D, repeating; the last phrase always cadences.
        ulong[] order = [1, 2, 1, 3, 4, 5];
        var notes = new List<MusicNote>();
        var phrases = (plan.DataBars - TrackPlan.IntroBars) / 2;
        for (var p = 0; p < phrases; p++)
        {
            var last = p == phrases - 1;
            notes.AddRange(Melody.Phrase(style, TrackPlan.IntroBars + 2 * p, style.Seed + (last ? 9 : order[p % order.Length]), last));
        }
        var tonic = Enumerable.Range(Melody.Low, 12).First(n => (n - style.Tonic) % 12 == 0);
        notes.Add(new MusicNote(plan.DataBars * 4, 3, tonic + 12 > Melody.High ? tonic : tonic + 12));
        return notes;
    }

    private static void CountIn(Instruments band, float[] drums, TrackPlan plan)
    {
        for (var k = 1; k <= 4; k++)
        {
            var at = plan.TimeOf(-k);
            if (at >= 0.15) band.Stick(drums, at, k == 1 ? 1.0 : 0.8);
        }
    }

    private static void Groove(Instruments band, TrackStyle style, TrackPlan plan, int bar, float[] drums, float[] bass)
    {
        var full = bar >= TrackPlan.IntroBars;
        var busy = style.Lead == LeadVoice.Reed;
        var root = style.Tonic + ChordOf(style, plan, bar).Root;
        if (root > style.Tonic + 7) root -= 12;
        for (var beat = 0; beat < TrackPlan.BeatsPerBar; beat++)
        {
            var b = bar * 4 + beat;
            band.Kick(drums, plan.TimeOf(b), 0.9);
            band.Hat(drums, plan.TimeOf(b + 0.5), 0.25, open: full && beat == 3 && bar % 2 == 1);
            if (busy && full)
            {
                band.Hat(drums, plan.TimeOf(b + 0.25), 0.07);
                band.Hat(drums, plan.TimeOf(b + 0.75), 0.07);
            }
            if (full && beat % 2 == 1) band.Snare(drums, plan.TimeOf(b), 0.4);
            band.Bass(bass, plan.TimeOf(b), (busy ? 0.45 : 0.8) * plan.BeatSeconds, beat == 2 && bar % 2 == 1 ? root + 12 : root, 0.45);
            if (busy) band.Bass(bass, plan.TimeOf(b + 0.5), 0.4 * plan.BeatSeconds, root + (beat == 3 ? 7 : 0), 0.35);
            else if (beat == 3) band.Bass(bass, plan.TimeOf(b + 0.5), 0.4 * plan.BeatSeconds, root + 7, 0.35);
        }
    }

    /// <summary>The chord of a bar; the outro rests on the tonic.</summary>
    private static Chord ChordOf(TrackStyle style, TrackPlan plan, int bar) =>
        bar >= plan.DataBars ? style.Progression[0] : Melody.ChordAt(style, bar);

    /// <summary>The bar's triad moved into G3..G4 so the pad stays in one place as the chords change.</summary>
    private static IEnumerable<int> Voicing(TrackStyle style, TrackPlan plan, int bar) =>
        ChordOf(style, plan, bar).Triad(style.Tonic).Select(p =>
        {
            while (p < 55) p += 12;
            while (p > 67) p -= 12;
            return p;
        });

    // The pad dips under each kick so the beat stays clear.
    private static void Duck(float[] pad, TrackPlan plan)
    {
        var beatSamples = plan.BeatSeconds * Rate;
        var start = plan.Delay * Rate;
        var end = plan.TimeOf(plan.DataBars * 4 + 4) * Rate;
        for (var i = (int)start; i < pad.Length && i < end; i++)
        {
            var sinceBeat = ((i - start) % beatSamples) / Rate;
            pad[i] = (float)(pad[i] * (1 - 0.35 * Math.Exp(-sinceBeat / 0.12)));
        }
    }

    private static float[] Mixdown(TrackPlan plan, float[] drums, float[] bass, float[] pad, float[] lead)
    {
        var echo = new Echo(Rate, 0.75 * plan.BeatSeconds, 0.3, 3500);
        var room = new Room(Rate, 0.6, 0.45);
        var mix = new float[drums.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            var l = lead[i] + 0.3 * echo.Process(lead[i]);
            var wet = room.Process(0.6 * l + 0.5 * pad[i] + 0.1 * drums[i]);
            mix[i] = (float)(drums[i] + bass[i] + pad[i] + l + 0.35 * wet);
        }
        // Only the loudest hits reach the bend of the curve: a gentle glue, not a wall.
        var peak = Math.Max(Signal.Peak(mix), 1e-9);
        for (var i = 0; i < mix.Length; i++) mix[i] = (float)Math.Tanh(mix[i] / peak * 1.5);
        return mix;
    }
}
