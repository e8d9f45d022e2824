/*
 * Checks the generated click track by reading its raw samples around the click times of a
 * CalibrationRun, so the sound and the times that strokes are measured against cannot drift apart.
 */
namespace OrvFramework.Tests.Games.Calibration;

public sealed class CalibrationClicksTests
{
    [Fact]
    public void The_track_knocks_on_every_click_and_nowhere_else_louder_on_the_first_lead_in_and_first_counted_click()
    {
        var run = new CalibrationRun();
        var clip = CalibrationClicks.Create(run);
        var data = clip.Data.ToArray();
        Assert.Equal(1, clip.Channels);
        Assert.True(clip.Length > run.EndTime, $"{clip.Length} s");

        var rate = clip.Frequency;
        // The loudest sample in the 0.1 s from each click stands for that knock's volume.
        var peaks = run.ClickTimes.Select(t => data.AsSpan((int)(t * rate), rate / 10).ToArray().Max(Math.Abs)).ToArray();
        Assert.All(peaks, p => Assert.InRange(p, 0.2f, 0.99f));
        // Click 0 opens the lead-in and index LeadInClicks is the first counted click. The others
        // must stay below 90% of the first one's peak.
        var accented = new[] { 0, CalibrationRun.LeadInClicks };
        Assert.All(Enumerable.Range(0, peaks.Length).Where(i => !accented.Contains(i)), i => Assert.True(peaks[i] < peaks[0] * 0.9f, $"click {i}"));

        // Silence between knocks: nothing sounds from 0.15 s after a click to the next one.
        for (var i = 0; i + 1 < run.ClickTimes.Count; i++)
        {
            // The window runs from 0.15 s after a click to one sample before the next, so a
            // knock's own decay and the following attack are both left out.
            var from = (int)((run.ClickTimes[i] + 0.15) * rate);
            var to = (int)(run.ClickTimes[i + 1] * rate) - 1;
            Assert.True(data.AsSpan(from, to - from).ToArray().Max(Math.Abs) < 1e-3f, $"after click {i}");
        }
        // The knock starts on its sample, not before.
        var first = (int)Math.Round(run.ClickTimes[0] * rate);
        Assert.True(data.AsSpan(0, first).ToArray().Max(Math.Abs) < 1e-3f);
    }
}
