/*
 * Bakes the tables, effects and music in memory from the repository's sources and shares the
 * results among the sound tests. Each set is made on first use, and effects and music pull in the
 * tables they depend on. Callers get the shared dictionaries themselves, so a test that needs
 * other content must change a copy.
 */
using Bumo.Bake;
using Bumo.Bake.Sounds;
using OrvFramework.Tests.Data.Tables;

namespace OrvFramework.Tests.Sounds;

/// <summary>The tables and sounds as the code bakes them, made once for all sound tests.</summary>
internal static class BakedSounds
{
    private static readonly Lazy<SortedDictionary<string, byte[]>> _tables =
        new(() => TableBaker.BakeFolder(Path.Combine(Root, TableBaker.SourcesFolder)));

    private static readonly Lazy<SortedDictionary<string, byte[]>> _effects = new(() => SoundBaker.BakeEffects(Tables));

    private static readonly Lazy<SortedDictionary<string, byte[]>> _music = new(() => SoundBaker.BakeMusic(Tables));

    /// <summary>
    /// The search starts at the test binaries' folder, so the tests must run from inside the
    /// repository.
    /// </summary>
    public static string Root => TableBaker.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run outside the repository");

    public static SortedDictionary<string, byte[]> Tables => _tables.Value;

    public static SortedDictionary<string, byte[]> Effects => _effects.Value;

    public static SortedDictionary<string, byte[]> Music => _music.Value;

    public static AlienLevelDBModel Levels()
    {
        var model = new AlienLevelDBModel();
        // Load reports a problem by returning something other than null.
        Assert.Null(TableBytes.Load(model, Tables["AlienLevel"]));
        return model;
    }
}
