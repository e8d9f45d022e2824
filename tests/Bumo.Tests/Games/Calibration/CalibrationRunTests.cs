namespace OrvFramework.Tests.Games.Calibration;

public sealed class CalibrationRunTests
{
    private static readonly double _beat = CalibrationRun.BeatLength;
    private static double Counted(int i) => CalibrationRun.FirstClickAt + (CalibrationRun.LeadInClicks + i) * _beat;

    public static TheoryData<double, double?> Strokes => new()
    {
        { Counted(0), 0 },
        { Counted(3) + 0.045, 0.045 },
        { Counted(19) - 0.120, -0.120 },
        // Past the window either side of a click, and on a lead-in click.
        { Counted(5) + _beat * 0.34, null },
        { Counted(5) - _beat * 0.34, null },
        { CalibrationRun.FirstClickAt + _beat, null },
        // Late for the last lead-in click is early for nothing: it still answers the lead-in.
        { Counted(0) - _beat * 0.6, null },
        { Counted(19) + _beat * 0.5, null },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_counts_against_its_nearest_counted_click_within_a_third_of_a_beat(double at, double? offset)
    {
        var run = new CalibrationRun();
        var got = run.AddStroke(at);
        if (offset is null) Assert.Null(got);
        else Assert.Equal(offset.Value, got!.Value, 9);
        Assert.Equal(offset is null ? 0 : 1, run.Offsets.Count);
    }

    [Fact]
    public void The_result_is_the_median_and_needs_enough_strokes()
    {
        var run = new CalibrationRun();
        double[] offsets = [0.030, 0.010, 0.050, 0.031, 0.029, 0.100, 0.032, -0.090];
        for (var i = 0; i < offsets.Length - 1; i++) run.AddStroke(Counted(i) + offsets[i]);
        Assert.Null(run.MedianOffsetMs);
        run.AddStroke(Counted(7) + offsets[^1]);
        // Sorted: -90 10 29 30 31 32 50 100: the mean of the middle two.
        Assert.Equal(30.5f, run.MedianOffsetMs!.Value, 3);
    }
}
