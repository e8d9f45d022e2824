/*
 * Feeds random, truncated and bit-flipped bytes to the table models, and random reads to MSUtil.
 * Readers pairs each loader with the packaged file it belongs to, and MustNotCrash runs a loader
 * on one input. InvalidDataException is the accepted way to refuse a file; another exception type
 * fails the test. The generators are seeded, so a failing input comes back on the next run.
 */
namespace OrvFramework.Tests.Data.Tables;

/// <summary>Random and damaged bytes at every table reader and at the stream: a clear error or rows, never a crash or a hang.</summary>
public sealed class FuzzTests
{
    /// <summary>
    /// The inputs also depend on the order of Readers and on the loop counts, since one generator
    /// is shared across them; changing either alters what later readers receive.
    /// </summary>
    private const int Seed = 20240611;

    /// <summary>Every model, with the name of the shipped file it reads (null for tables the app does not ship).</summary>
    private static IEnumerable<(Func<MSUtil, object> Load, string? Shipped)> Readers()
    {
        // The model is created inside the lambda, so each input meets an empty model and no rows
        // carry over.
        yield return (ms => Read(new LocalizationDBModel(), ms), "Localization/Chinese");
        yield return (ms => Read(new Sys_CodeDBModel(), ms), "Sys_Code");
        yield return (ms => Read(new Sys_SoundDBModel(), ms), "Sys_Sound");
        yield return (ms => Read(new Sys_UIFormDBModel(), ms), "Sys_UIForm");
        yield return (ms => Read(new BeatsDBModel(), ms), "Beats");
        yield return (ms => Read(new RhythmicDBModel(), ms), "Rhythmic");
        yield return (ms => Read(new LevelDBModel(), ms), "Level");
        yield return (ms => Read(new AlienLevelDBModel(), ms), "AlienLevel");
        yield return (ms => Read(new FlappyBirdDBModel(), ms), "FlappyBird");
        // A null name limits a model to the random-bytes test, as there is no file to damage.
        yield return (ms => Read(new CourseDBModel(), ms), null);
        yield return (ms => Read(new Course1DBModel(), ms), null);
    }

    private static object Read<T, P>(DataTableDBModelBase<T, P> model, MSUtil ms)
        where T : DataTableDBModelBase<T, P>
        where P : DataTableEntityBase
    {
        // When this throws, the rows kept so far are not walked; the loop below runs only after a
        // load that succeeded.
        model.LoadList(ms);
        // The derived lists are built from whatever text the file held.
        foreach (var row in model.GetList())
        {
            // These lists are parsed on first access, not while loading, so without touching them
            // bad text in a row would go untested.
            switch (row)
            {
                case RhythmicEntity r: _ = r.RhythmicData; break;
                case LevelEntity l: _ = (l.Order, l.TalkStart, l.TalkEnd); break;
                // The figure table passed in is empty, so this exercises the parsing and the
                // handling of figures without a row.
                case AlienLevelEntity a: _ = (a.Rhythms, a.Notes, a.ComputeLevelDetal(new RhythmicDBModel())); break;
            }
        }
        return model;
    }

    private static void MustNotCrash(Func<MSUtil, object> load, byte[] bytes)
    {
        using var ms = new MSUtil(bytes);
        try { load(ms); }
        catch (InvalidDataException) { }
    }

    private static byte[] RandomTable(Random random)
    {
        // Mostly small plausible headers so the rows themselves get exercised, sometimes pure noise.
        var body = new byte[random.Next(0, 400)];
        random.NextBytes(body);
        // One input in four has no built header, and it may even be shorter than the eight header
        // bytes.
        if (random.Next(4) == 0) return body;
        using var ms = new MSUtil();
        // Upper bounds are exclusive: row counts run from -2 to 5 and column counts from 0 to 11,
        // so negative counts and column counts that do not fit the model both occur.
        ms.WriteInt(random.Next(-2, 6));
        ms.WriteInt(random.Next(0, 12));
        ms.Write(body);
        return ms.ToArray();
    }

    [Fact]
    public void Random_bytes_never_crash_a_table_reader()
    {
        var random = new Random(Seed);
        foreach (var (load, _) in Readers())
            for (var i = 0; i < 400; i++) MustNotCrash(load, RandomTable(random));
    }

    [Fact]
    public void Truncated_and_bit_flipped_shipped_tables_never_crash_their_reader()
    {
        var random = new Random(Seed);
        foreach (var (load, shipped) in Readers())
        {
            if (shipped is null) continue;
            var bytes = File.ReadAllBytes(Path.Combine(AppHarness.AssetsDir, "DataTables", shipped + ".bytes"));
            // About fifty cuts are spread over the file: 1000 bytes are cut at 0, 20, up to 980,
            // while a file under 100 bytes is cut at each length. The full length is not among
            // them.
            for (var cut = 0; cut < bytes.Length; cut += Math.Max(1, bytes.Length / 50))
                MustNotCrash(load, bytes[..cut]);
            for (var i = 0; i < 100; i++)
            {
                // Cloning keeps the damage to a single flipped bit per input instead of letting
                // flips pile up.
                var flipped = (byte[])bytes.Clone();
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                MustNotCrash(load, flipped);
            }
        }
    }

    [Fact]
    public void Random_reads_of_random_bytes_never_fail()
    {
        var random = new Random(Seed);
        var reads = new Action<MSUtil>[]
        {
            ms => ms.ReadShort(), ms => ms.ReadUShort(), ms => ms.ReadInt(), ms => ms.ReadUInt(),
            ms => ms.ReadLong(), ms => ms.ReadULong(), ms => ms.ReadFloat(), ms => ms.ReadDouble(),
            ms => ms.ReadBool(), ms => ms.ReadUTF8String(), ms => ms.ReadByte(),
        };
        for (var i = 0; i < 2000; i++)
        {
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            using var ms = new MSUtil(bytes);
            // At most 63 bytes face twelve reads of up to eight bytes or a whole string, so
            // running past the end is common.
            for (var r = 0; r < 12; r++) reads[random.Next(reads.Length)](ms);
            // A string prefix can claim up to 65,535 bytes, yet the position must not leave the
            // array.
            Assert.InRange(ms.Position, 0, bytes.Length);
        }
    }
}
