/*
 * Checks the generated metronome clicks as plain sample arrays: length, peak, quiet edges, no
 * constant offset, and an accent that stands out from a normal beat in both loudness and pitch.
 */
using Bumo.Pad.Sound;

namespace Bumo.Pad.Tests.Sound;

public class ClickSynthTests
{
    [Theory]
    [InlineData(false, ClickSynth.NormalPeak)]
    [InlineData(true, ClickSynth.AccentPeak)]
    public void A_click_is_short_clean_and_at_its_level(bool accent, float peak)
    {
        var click = ClickSynth.Create(accent);
        Assert.Equal(1440, click.Length);
        Assert.Equal(peak, click.Max(Math.Abs), 3);
        // A jump at either edge would be heard as a crack of its own, so both ends must lie close
        // to zero.
        Assert.True(Math.Abs(click[0]) < 0.01 && Math.Abs(click[^1]) < 0.001, $"edges {click[0]}, {click[^1]}");
        Assert.True(Math.Abs(click.Average()) < 0.01 * peak, $"DC {click.Average()}");
        Assert.All(click, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_accent_is_louder_and_higher_than_a_normal_beat()
    {
        var normal = ClickSynth.Create(false);
        var accent = ClickSynth.Create(true);
        Assert.True(Rms(accent) > 1.4 * Rms(normal));
        // Pitch read from zero crossings over the first 10 ms, where the low mode dominates.
        Assert.InRange(Crossings(accent) / (double)Crossings(normal), 1.3, 1.7);
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive. The
    /// comparisons bind tighter than !=, so two signs are compared; 15 changes against 10 would
    /// give a ratio of 1.5.
    /// </summary>
    private static int Crossings(float[] s) =>
        Enumerable.Range(1, ClickSynth.SampleRate / 100).Count(i => s[i - 1] < 0 != s[i] < 0);
}
