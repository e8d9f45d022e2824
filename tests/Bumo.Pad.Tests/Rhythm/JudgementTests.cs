/*
 * Checks how strokes are judged against the onsets of a rhythm figure and how the result is
 * counted in the beat reports. An onset has a window of 40% of the gap to its neighbour on each
 * side, at most 150 ms; a stroke inside it is late, right or early, and an onset left unstruck is
 * a miss. Play queues the strokes of a whole run, steps time past the end and returns the counters
 * of the last beat's report, which are running totals since Start.
 */
using Bumo.Pad.Protocol;
using Bumo.Pad.Rhythm;

namespace Bumo.Pad.Tests.Rhythm;

public class JudgementTests
{
    /// <summary>Strikes every onset of <paramref name="beats"/> beats, shifted by the offset of each onset index (null skips it).</summary>
    private static (int Late, int Right, int Early, int Miss) Play(int note, int bpm, int beats, Func<int, double?> offsetOfOnset)
    {
        using var rig = new PadRig();
        var t0 = rig.Start(4, note, bpm);
        var beat = 60.0 / bpm;
        var onsets = Figures.Onsets(note).ToArray();
        for (var b = 0; b < beats; b++)
            for (var i = 0; i < onsets.Length; i++)
                if (offsetOfOnset(i) is { } offset)
                    rig.Pad.StrikeAt(t0 + (b + onsets[i]) * beat + offset);
        // The extra 50 ms lets the last beat's report arrive before the list is read.
        rig.Host.StepSeconds(beats * beat + 0.05);
        var reports = rig.Reports.ToList();
        Assert.True(reports.Count >= beats, $"{reports.Count} reports for {beats} beats");
        // Beat numbers run from 1 to the meter and begin again, so eight beats in four read 1, 2,
        // 3, 4, 1, 2, 3, 4.
        Assert.Equal(Enumerable.Range(0, beats).Select(i => i % 4 + 1), reports.Take(beats).Select(r => (int)r[2]));
        // A further beat may have been reported by now, so the run's own last report is picked by
        // index.
        return PadRig.Counters(reports[beats - 1]);
    }

    [Theory]
    [InlineData(1, 120, 0.0, 0, 8, 0, 0)]      // on time
    [InlineData(1, 60, -0.060, 0, 0, 8, 0)]    // 60 ms early
    [InlineData(1, 60, 0.060, 8, 0, 0, 0)]     // 60 ms late
    [InlineData(1, 60, 0.034, 0, 8, 0, 0)]     // inside the right tolerance
    [InlineData(1, 60, 0.160, 0, 0, 0, 8)]     // beyond the 150 ms window: ignored, then missed
    [InlineData(6, 100, 0.0, 0, 32, 0, 0)]     // four semiquavers, all right
    public void Strokes_at_a_fixed_offset_are_judged_alike(int note, int bpm, double offset, int late, int right, int early, int miss)
    {
        Assert.Equal((late, right, early, miss), Play(note, bpm, 8, _ => offset));
    }

    [Fact]
    public void Skipped_onsets_are_misses_and_beats_without_strokes_report_no_strike()
    {
        using var rig = new PadRig();
        var t0 = rig.Start(4, 2, 60);
        rig.Pad.StrikeAt(t0);          // beat 1, first quaver
        rig.Pad.StrikeAt(t0 + 0.5);    // beat 1, second quaver
        rig.Host.StepSeconds(2.2);     // beat 2 unplayed
        var reports = rig.Reports.ToList();
        Assert.Equal((1, 1), (reports[0][1], reports[0][2]));
        Assert.Equal((0, 2, 0, 0), PadRig.Counters(reports[0]));
        // Byte 1 says whether the beat was struck, byte 2 is its number. The counters below still
        // hold the two right strokes of beat 1.
        Assert.Equal((0, 2), (reports[1][1], reports[1][2]));
        Assert.Equal((0, 2, 0, 2), PadRig.Counters(reports[1]));
    }

    [Fact]
    public void A_triplet_is_judged_per_onset_with_windows_of_forty_percent_of_the_gap()
    {
        // At 60 bpm the triplet's onsets are 333 ms apart: windows of 133 ms each side.
        var result = Play(5, 60, 3, i => i switch { 0 => 0.0, 1 => 0.050, _ => -0.050 });
        // Three beats with one right, one late and one early stroke each.
        Assert.Equal((3, 3, 3, 0), result);
        var tooLate = Play(5, 60, 2, i => i == 1 ? 0.140 : 0.0);
        // 140 ms is past the 133 ms window and still 193 ms before the third onset, so the stroke
        // counts for neither and the second onset is missed in both beats.
        Assert.Equal((0, 4, 0, 2), tooLate);
    }

    [Fact]
    public void A_dotted_figure_has_uneven_windows()
    {
        // Dotted first at 60 bpm: onsets at 0 and 0.75; the first onset's window reaches 100 ms back, 150 ms forward.
        Assert.Equal((2, 2, 0, 0), Play(7, 60, 2, i => i == 0 ? 0.120 : 0.0));
        // The gap back to the previous beat's 0.75 onset is 250 ms, and 40% of it is 100 ms, so a
        // stroke 120 ms early falls outside.
        Assert.Equal((0, 2, 0, 2), Play(7, 60, 2, i => i == 0 ? -0.120 : 0.0));
    }

    [Fact]
    public void A_second_stroke_in_a_judged_window_and_strokes_outside_windows_are_ignored()
    {
        var m = new PadMetronome();
        m.Configure(4, 1, 60);
        m.Start(10);
        Assert.Equal(Verdict.Right, m.Strike(10.01));
        Assert.Equal(Verdict.Ignored, m.Strike(10.02));
        // The windows around 10 and 11 end at 10.15 and open at 10.85, so 10.5 lies between them
        // and 10.9 is early for the second beat.
        Assert.Equal(Verdict.Ignored, m.Strike(10.5));
        Assert.Equal(Verdict.Early, m.Strike(10.9));
        Assert.Equal(Verdict.Ignored, new PadMetronome().Strike(1));
    }

    [Fact]
    public void Counters_start_again_at_every_start()
    {
        using var rig = new PadRig();
        rig.Start(4, 1, 120);
        rig.Host.StepSeconds(1.2);
        Assert.True(PadRig.Counters(rig.Reports.Last()).Miss >= 2);
        var t0 = rig.Start(4, 1, 120);
        rig.Pad.StrikeAt(t0);
        // Long enough for the first onset's window to close, but short of the second onset half a
        // second after the first.
        rig.Host.StepSeconds(0.3);
        Assert.Equal((0, 1, 0, 0), PadRig.Counters(rig.Reports.First()));
    }

    [Fact]
    public void Report_counters_saturate_instead_of_wrapping()
    {
        // Cast straight to 16 bits, 40,000 would turn into -25,536; the counters must stop at the
        // limits of a short instead.
        var f = PadProtocol.Report(true, 3, 40_000, -40_000, 7, 32_767);
        Assert.Equal((short.MaxValue, short.MinValue, (short)7, short.MaxValue),
            (BitConverter.ToInt16(f, 3), BitConverter.ToInt16(f, 5), BitConverter.ToInt16(f, 7), BitConverter.ToInt16(f, 9)));
        Assert.Equal([210, 1, 3], f[..3]);
    }
}
