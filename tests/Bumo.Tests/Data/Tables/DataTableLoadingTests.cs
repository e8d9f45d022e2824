/*
 * Loads the packaged tables through GameEntry's table manager and checks the completion events,
 * the contents, damaged files and shutdown. LoadAll subscribes a listener and starts the loads;
 * the tests then step the host until the completions arrive. Tests on intact files use AppHarness,
 * while the damage test uses CopiedAssetsApp so that the packaged files stay untouched.
 */
namespace OrvFramework.Tests.Data.Tables;

/// <summary>The nine shipped tables through the launch scene's table manager on the headless host.</summary>
public sealed class DataTableLoadingTests
{
    /// <summary>
    /// Localization is left out because its table name depends on the current language.
    /// </summary>
    private static readonly string[] _rowTables =
        ["Sys_Code", "Sys_Sound", "Sys_UIForm", "Beats", "Rhythmic", "Level", "AlienLevel", "FlappyBird"];

    /// <summary>Subscribes a counter as the preload step does and starts every load.</summary>
    private static List<string> LoadAll(List<int>? totalsSeen = null)
    {
        // The caller gets this list while it is still empty; the listener fills it as later frames
        // run.
        var names = new List<string>();
        var manager = GameEntry.DataTable.DataTableManager;
        // The listener is added before the loads start so that no completion is missed. It also
        // does the counting: CurrLoadTableCount advances here, once per event.
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LoadOneDataTabelComplete, name =>
        {
            names.Add((string)name!);
            totalsSeen?.Add(manager.TotalTableCount);
            // The increment comes first, so the ninth event compares 9 with 9 and dispatches the
            // overall completion once. A table that fails raises no event, and the total is then
            // never reached.
            if (++manager.CurrLoadTableCount == manager.TotalTableCount) GameEntry.Event.CommonEvent.Dispatch(SysEventId.LoadDataTableComplete);
        });
        manager.LoadDataTable();
        return names;
    }

    [Fact]
    public void The_launch_scene_loads_all_nine_tables_each_in_a_later_frame_and_counts_them()
    {
        using var app = new AppHarness();
        app.Step();
        var allDone = 0;
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.LoadDataTableComplete, _ => allDone++);
        var totals = new List<int>();
        var names = LoadAll(totals);
        var manager = GameEntry.DataTable.DataTableManager;
        // The total is already known when LoadDataTable returns, although no table has completed
        // yet.
        Assert.Equal(9, manager.TotalTableCount);
        Assert.Empty(names);

        Assert.True(app.Host.StepUntil(() => allDone > 0, 10), app.LogText);
        // Further frames give a duplicate completion the chance to appear before the counts are
        // checked.
        app.Step(3);
        var localization = LocalizationDBModel.NameFor(GameEntry.Localization.CurrLanguage);
        string[] expected = [localization, .. _rowTables];
        // Both sides are sorted because the order of completion is not part of the contract.
        Assert.Equal(expected.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        // The total must be final at the first event; a total that grew during loading could match
        // the count too early.
        Assert.All(totals, t => Assert.Equal(9, t));
        Assert.Equal(9, manager.CurrLoadTableCount);
        Assert.Equal(1, allDone);
        Assert.DoesNotContain(app.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Error);
    }

    [Fact]
    public void Shipped_tables_hold_the_forms_sounds_figures_meters_and_levels_of_the_app()
    {
        using var app = new AppHarness();
        app.Step();
        var names = LoadAll();
        Assert.True(app.Host.StepUntil(() => names.Count == 9, 10), app.LogText);
        var tables = GameEntry.DataTable.DataTableManager;

        var forms = tables.Sys_UIForm.GetList();
        // Range takes a start and a count, so the ids run from 0 to 36 in file order.
        Assert.Equal(Enumerable.Range(0, 37), forms.Select(f => f.Id));
        Assert.Equal("UILogOn", tables.Sys_UIForm.Get(6)!.Name);
        Assert.Equal([2, 3, 4], forms.Where(f => f.IsLock == 1).Select(f => f.Id));

        int[] soundIds = [1001, 1002, 2001, 2002, 3001, 3002, 3003, 3004, 3005, 3006, 3007, 3008, 4001, 4002, 4003];
        Assert.Equal(soundIds, tables.Sys_Sound.GetList().Select(s => s.Id));

        Assert.Equal(["1/4", "2/4", "3/4", "4/4"], tables.Beats.GetList().Select(b => b.Name));
        float[][] onsets =
        [
            [0], [0, 0.5f], [0, 0.5f, 0.75f], [0, 0.25f, 0.5f], [0, 0.333333f, 0.666667f],
            [0, 0.25f, 0.5f, 0.75f], [0, 0.75f], [0, 0.25f],
        ];
        // Figure ids start at 1 and the array at 0. Onsets are fractions of one beat, so figure 5
        // is a triplet at 0, 1/3 and 2/3.
        for (var note = 1; note <= 8; note++) Assert.Equal(onsets[note - 1], tables.Rhythmic.Get(note)!.RhythmicData);

        var chapterOne = tables.AlienLevel.GetList().Where(l => l.Chapter == 1).ToList();
        Assert.True(chapterOne.Count >= 3);
        foreach (var level in chapterOne)
        {
            // The level's SceneId is the id of a Level row, whose own SceneId is a text that must
            // not be empty.
            var scene = tables.Level.Get(level.SceneId)!;
            Assert.False(string.IsNullOrEmpty(scene.SceneId));
            Assert.Equal(scene.Order.Count, scene.TalkStart.Count);
            Assert.Equal(3, scene.TalkEnd.Count);
            var times = level.LevelDetal;
            Assert.NotEmpty(times);
            // Playable by a person: notes in time order, never closer than a sixteenth at the level's tempo.
            var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
            // A beat lasts 60 / Bpm seconds and a sixteenth is a quarter of it, for example 0.125
            // s at 120 Bpm. The lower bound also forces ascending times, and 1e-4 absorbs float
            // rounding.
            Assert.All(gaps, g => Assert.True(g >= 0.25f * 60f / level.Bpm - 1e-4f, $"level {level.Id}: gap {g}"));
            // The gaps are positive, so the last note is the latest and checking it covers the
            // others' upper bound.
            Assert.InRange(times[^1], 0, level.Time);
        }

        Assert.Equal("学分不足", GameEntry.Data.Sys.GetSysCodeContent(4001));
        Assert.NotNull(tables.FlappyBird.GetTipDesc(0, out _));
    }

    [Fact]
    public void An_empty_table_or_one_with_bytes_after_its_rows_completes_and_a_damaged_or_missing_one_does_not()
    {
        using var app = new CopiedAssetsApp();
        // Eight zero bytes are a header announcing zero rows, which is a valid empty table.
        app.WriteTable("Beats", new byte[8]);
        var levels = app.ReadTable("Level");
        app.WriteTable("Level", [.. levels, 1, 2, 3]);
        var shipped = app.ReadTable("Sys_Code");
        // Dropping three bytes leaves the last row incomplete while the header still counts it.
        app.WriteTable("Sys_Code", shipped[..(shipped.Length - 3)]);
        app.DeleteTable("Rhythmic");
        app.Start();

        var names = LoadAll();
        // A fixed time is stepped because waiting for nine completions would never end here.
        app.Host.StepSeconds(1);
        var tables = GameEntry.DataTable.DataTableManager;
        // Nine tables minus the cut Sys_Code and the deleted Rhythmic leave seven.
        Assert.Equal(7, names.Count);
        Assert.Contains("Beats", names);
        Assert.Contains("Level", names);
        Assert.NotEmpty(tables.Level.GetList());
        Assert.Contains("数据表 Level 最后一行之后多出 3 字节", app.LogText);
        Assert.Empty(tables.Beats.GetList());
        Assert.DoesNotContain("Sys_Code", names);
        Assert.DoesNotContain("Rhythmic", names);
        // The rows before the cut are kept; the preload keeps waiting for the two missing completions.
        Assert.NotEmpty(tables.Sys_Code.GetList());
        Assert.Empty(tables.Rhythmic.GetList());
        Assert.Equal(7, tables.CurrLoadTableCount);
        Assert.Equal(9, tables.TotalTableCount);
        Assert.Contains("数据表 Sys_Code 格式错误", app.LogText);
    }

    [Fact]
    public void Shutting_down_empties_every_model()
    {
        using var app = new AppHarness();
        app.Step();
        var names = LoadAll();
        Assert.True(app.Host.StepUntil(() => names.Count == 9, 10));
        // The manager is fetched before the shutdown so that its models can still be inspected
        // afterwards.
        var tables = GameEntry.DataTable.DataTableManager;
        GameEntry.DataTable.ShutDown();
        Assert.Empty(tables.Sys_UIForm.GetList());
        Assert.Null(tables.Sys_UIForm.Get(3));
        Assert.Empty(tables.Localization.LocalizationDict);
    }
}
