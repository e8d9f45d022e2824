/*
 * Checks the baked sounds as files, as signals and as a product of the tables. Most tests read the
 * shared results in BakedSounds: shipped files are compared with them, effects are measured for
 * length, level and edges, and level tracks are checked beat by beat against their table rows. The
 * last test instead bakes altered copies of the tables to see that a missing design or style is
 * reported. Small helpers turn table text into bytes, load the rhythm table and isolate the bass.
 */
using System.Text;
using Bumo.Bake;
using Bumo.Bake.Sounds;
using Bumo.Bake.Sounds.Clips;
using Bumo.Bake.Sounds.Synth;

namespace OrvFramework.Tests.Sounds;

public sealed class SoundBakeTests
{
    [Fact]
    public void The_shipped_sounds_are_what_the_code_bakes()
    {
        var differences = BakedFiles.Compare(BakedSounds.Effects, Path.Combine(BakedSounds.Root, SoundBaker.EffectsFolder), SoundBaker.Extension)
            .Concat(BakedFiles.Compare(BakedSounds.Music, Path.Combine(BakedSounds.Root, SoundBaker.MusicFolder), SoundBaker.Extension))
            .ToList();
        // An empty list means the files match; otherwise the message names the differences and the
        // command that bakes them anew.
        Assert.True(differences.Count == 0,
            "Run `dotnet run --project tools/Bumo.Bake` and commit the result:\n" + string.Join("\n", differences));
    }

    [Fact]
    public void Every_clip_the_sound_table_names_is_baked_and_baking_again_gives_the_same_bytes()
    {
        var model = new Sys_SoundDBModel();
        Assert.Null(Data.Tables.TableBytes.Load(model, BakedSounds.Tables["Sys_Sound"]));
        // Several rows may name one clip, hence Distinct. The ordinal sort matches the key order
        // of the dictionary, and as whole sequences are compared, a baked clip that no row names
        // fails too.
        Assert.Equal(model.GetList().Select(r => r.Name).Distinct().Order(StringComparer.Ordinal), BakedSounds.Effects.Keys);
        // Calls the baker directly, since BakedSounds.Effects would just return the cached first
        // bake.
        var again = SoundBaker.BakeEffects(BakedSounds.Tables);
        Assert.All(BakedSounds.Effects, f => Assert.True(f.Value.AsSpan().SequenceEqual(again[f.Key]), f.Key + " differs between two bakes"));
    }

    /// <summary>
    /// Taken from the baker's own list, so a newly added effect is tested without a change here.
    /// </summary>
    public static TheoryData<string> EffectNames() => new(SoundEffects.Names);

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void An_effect_is_short_clean_and_levelled(string name)
    {
        var wav = WavFile.Read(BakedSounds.Effects[name]);
        var s = wav.Channels[0];
        Assert.Equal((48000, 1), (wav.SampleRate, wav.Channels.Length));
        Assert.InRange(wav.Seconds, 0.05, 1.25);
        var peakDb = Signal.ToDb(Signal.Peak(s));
        // In amplitude this range runs from about 0.355 (-9 dB) to 0.712 (-2.95 dB) of full scale.
        Assert.InRange(peakDb, -9, -2.95);
        // A clip that starts or ends away from zero is heard as a click.
        Assert.True(Math.Abs(s[0]) < 0.002 && Math.Abs(s[^1]) < 0.002, $"edges {s[0]} and {s[^1]}");
        Assert.True(Math.Abs(Signal.Mean(s)) < 0.005, $"DC offset {Signal.Mean(s)}");
        // Similar loudness: none louder than the target, short spiky clips at most a few dB under it.
        Assert.InRange(Loudness.Measure(s, wav.SampleRate), SoundEffects.TargetLoudnessDb - 7.5, SoundEffects.TargetLoudnessDb + 0.2);
    }

    [Fact]
    public void A_level_track_pulses_on_every_beat_from_its_delay_and_outlasts_its_notes()
    {
        foreach (var level in BakedSounds.Levels().GetList())
        {
            var bytes = BakedSounds.Music[level.Music];
            Assert.True(bytes.Length < 4_000_000, $"{level.Music}: {bytes.Length} bytes");
            var wav = WavFile.Read(bytes);
            var s = wav.Channels[0];
            var rate = wav.SampleRate;
            // Seconds per beat: 120 BPM gives 0.5.
            var spb = 60.0 / level.Bpm;
            var lastNote = level.ComputeLevelDetal(Rhythmic()).Max();
            // The track must run on for 4 to 16 beats after the last note, which is 2 to 8 seconds
            // at 120 BPM.
            Assert.InRange(wav.Seconds, lastNote + 4 * spb, lastNote + 16 * spb);
            Assert.InRange(Signal.ToDb(Signal.Peak(s)), -3.1, -2.9);
            Assert.True(Math.Abs(s[0]) < 0.002 && Math.Abs(s[^1]) < 0.002, $"{level.Music}: edges {s[0]} and {s[^1]}");

            // The first loud sample after the count-in is the beat-0 kick, on time to the millisecond.
            var from = (int)((level.Delay - 0.1) * rate);
            // Searches one second of samples beginning 0.1 s before the delay; First throws if
            // none of them passes 0.05.
            var onset = Enumerable.Range(from, rate).First(i => Math.Abs(s[i]) > 0.05);
            // An early kick gives a negative difference and fails, just as one more than a
            // millisecond late does.
            Assert.InRange((double)onset / rate - level.Delay, 0, 0.001);

            // Below 150 Hz each beat starts louder than the moment before it.
            var low = LowPass(s, rate, 150);
            // 30 ms, or 1440 samples at 48 kHz, is compared on each side of the beat.
            var window = (int)(0.03 * rate);
            for (var beat = 0; beat < level.Notes.Count + 4; beat++)
            {
                // Each position is worked out from the beat number and rounded once, so errors do
                // not add up. With a delay of 2 s at 120 BPM, beat 3 falls at 3.5 s, sample 168000
                // at 48 kHz.
                var at = (int)Math.Round((level.Delay + beat * spb) * rate);
                var before = Signal.Rms(low.AsSpan(at - window, window));
                var after = Signal.Rms(low.AsSpan(at, window));
                // Twice the RMS is a rise of about 6 dB.
                Assert.True(after > 2 * before, $"{level.Music} beat {beat}: {after:F4} after, {before:F4} before");
            }
        }
    }

    [Fact]
    public void A_table_row_without_a_design_is_a_bake_problem()
    {
        // The copy leaves the shared tables untouched for other tests; just the replaced entries
        // differ.
        var tables = new SortedDictionary<string, byte[]>(BakedSounds.Tables, StringComparer.Ordinal)
        {
            ["Sys_Sound"] = Bake("Sys_Sound", "Id:int\tDesc:string\tName:string\tIs3D:int\tVolume:float\n1\tx\tbuzz.wav\t0\t1\n"),
        };
        var e = Assert.Throws<BakeException>(() => SoundBaker.BakeEffects(tables));
        Assert.Contains(e.Problems, p => p.Contains("'buzz.wav' has no design", StringComparison.Ordinal));

        // Takes the real level source and renames one track, so the rest of the table stays valid
        // and the exact comparison below can expect a single problem.
        var level = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(BakedSounds.Root, TableBaker.SourcesFolder, "AlienLevel.tsv")))
            .Replace("alien_2.wav", "alien_9.wav", StringComparison.Ordinal);
        tables["AlienLevel"] = Bake("AlienLevel", level);
        e = Assert.Throws<BakeException>(() => SoundBaker.BakeMusic(tables));
        Assert.Equal(["AlienLevel 2: music 'alien_9.wav' has no style in TrackStyle"], e.Problems);
    }

    /// <summary>
    /// Parsing and baking add to the same problem list. It must be empty, so a mistake in the
    /// test's own table text shows up here and not as a sound problem.
    /// </summary>
    private static byte[] Bake(string name, string source)
    {
        var problems = new List<string>();
        var bytes = TableBaker.Bake(TableSource.Parse(name, name + ".tsv", Encoding.UTF8.GetBytes(source), problems), problems);
        Assert.Empty(problems);
        return bytes;
    }

    private static RhythmicDBModel Rhythmic()
    {
        var model = new RhythmicDBModel();
        Assert.Null(Data.Tables.TableBytes.Load(model, BakedSounds.Tables["Rhythmic"]));
        return model;
    }

    /// <summary>
    /// Two one-pole filters in series fall by 12 dB per octave above the cutoff. They carry state
    /// from sample to sample, so each call makes new ones and feeds the samples in order.
    /// </summary>
    private static float[] LowPass(float[] s, int rate, double hz)
    {
        var a = new OnePoleLowPass(rate, hz);
        var b = new OnePoleLowPass(rate, hz);
        return s.Select(x => (float)b.Process(a.Process(x))).ToArray();
    }
}
