namespace OrvFramework.Tests.Games.Alien;

/// <summary>The notes of each real level land on its music: the track sounds a new hit at its notes, not between them.</summary>
public sealed class MusicInStepTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_notes_of_the_level_start_the_hits_of_its_music(int level)
    {
        using var rig = new GameRig(level);
        rig.StartMusic();
        var clip = rig.Manager.MusicClock.Source!.Clip!;
        var mono = Mono(clip);
        var times = rig.Level.NoteLanes[0].laneEvents.Select(e => (double)e.EndSample).ToList();
        Assert.NotEmpty(times);
        var off = 60.0 / GameEntry.Data.Cache.CurrGameAlienLevelEntity!.Bpm / 8;
        int onNotes = times.Count(t => OnsetAt(mono, clip.Frequency, t) > 1.5), between = times.Count(t => OnsetAt(mono, clip.Frequency, t + off) > 1.5);
        // A hit starts at (nearly) every note; half a sixteenth later hardly ever, or the check would prove nothing.
        Assert.True(onNotes >= times.Count * 9 / 10 && between <= times.Count / 5, $"level {level}: {onNotes} of {times.Count} notes start a hit, {between} half a sixteenth later");
    }

    private static float[] Mono(Stage.Audio.AudioClip clip)
    {
        var mono = new float[clip.Samples];
        for (var i = 0; i < mono.Length; i++) mono[i] = clip.Data[i * clip.Channels];
        return mono;
    }

    // High-frequency energy (the first difference of the mix) just after t over its average in the 90 ms before.
    private static double OnsetAt(float[] s, int rate, double t)
    {
        const double window = 0.006;
        double Energy(double from)
        {
            var a = Math.Max(1, (int)(from * rate));
            double sum = 0;
            for (var i = a; i < Math.Min(s.Length, a + (int)(window * rate)); i++) sum += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            return sum;
        }
        var before = Enumerable.Range(1, 15).Average(k => Energy(t - k * window));
        return Energy(t) / Math.Max(1e-12, before);
    }
}
