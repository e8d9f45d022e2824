using BenchmarkDotNet.Attributes;
using OrvFramework;

namespace Bumo.Bench;

/// <summary>
/// Reading tables into their models: the nine shipped files as the preload reads them (file bytes,
/// then rows), and one 100,000-row table of the widest schema (AlienLevel, twelve columns).
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private const int WideRows = 100_000;

    private static readonly string _tables = Path.Combine(AppContext.BaseDirectory, "Assets", "DataTables");

    private byte[] _wide = [];

    [GlobalSetup]
    public void Setup()
    {
        // Rows shaped like the shipped levels: short names and a 64-beat LevelData text.
        var beats = string.Join("-", Enumerable.Range(0, 64).Select(i => (i % 9).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        using var ms = new MSUtil();
        ms.WriteInt(WideRows);
        ms.WriteInt(12);
        for (var i = 0; i < WideRows; i++)
        {
            ms.WriteInt(i);
            ms.WriteInt(1);
            ms.WriteInt(i % 10);
            ms.WriteInt(i % 3 + 1);
            ms.WriteFloat(2f);
            ms.WriteInt(90);
            ms.WriteInt(4);
            ms.WriteInt(47);
            ms.WriteUTF8String("alien_level_" + i);
            ms.WriteUTF8String("alien_1.wav");
            ms.WriteUTF8String("1,2,7,8");
            ms.WriteUTF8String(beats);
        }
        _wide = ms.ToArray();
    }

    /// <summary>The nine shipped tables: read each file and its rows.</summary>
    [Benchmark]
    public int LoadShippedTables()
    {
        var rows = 0;
        rows += Load(new LocalizationDBModel(), "Localization/Chinese");
        rows += Load(new Sys_CodeDBModel(), "Sys_Code");
        rows += Load(new Sys_SoundDBModel(), "Sys_Sound");
        rows += Load(new Sys_UIFormDBModel(), "Sys_UIForm");
        rows += Load(new BeatsDBModel(), "Beats");
        rows += Load(new RhythmicDBModel(), "Rhythmic");
        rows += Load(new LevelDBModel(), "Level");
        rows += Load(new AlienLevelDBModel(), "AlienLevel");
        rows += Load(new FlappyBirdDBModel(), "FlappyBird");
        return rows;
    }

    /// <summary>100,000 AlienLevel rows from memory.</summary>
    [Benchmark]
    public int LoadWideTable()
    {
        var model = new AlienLevelDBModel();
        using var ms = new MSUtil(_wide);
        model.LoadList(ms);
        return model.GetList().Count;
    }

    private static int Load<T, P>(DataTableDBModelBase<T, P> model, string name)
        where T : DataTableDBModelBase<T, P>
        where P : DataTableEntityBase
    {
        using var ms = new MSUtil(File.ReadAllBytes(Path.Combine(_tables, name + ".bytes")));
        model.LoadList(ms);
        return model.GetList().Count + (model is LocalizationDBModel l ? l.LocalizationDict.Count : 0);
    }
}
