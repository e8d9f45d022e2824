/*
 * Checks the static side of GameEntry: the component slots, the per-frame update list, shutdown
 * when the entry object is destroyed, and the log methods. The harness starts without the launch
 * scene, so the registry holds just what a test spawns. Tests that need frames spawn a GameEntry
 * and step the host, while the slot test calls InitBaseComponent by hand. Results are read from
 * GameEntry's slots, the shared journal, a call list or the engine log.
 */
using Stage;

namespace OrvFramework.Tests.Core.Entry;

public sealed class GameEntryTests : IDisposable
{
    private readonly AppHarness _app = new(launch: false);

    /// <summary>
    /// The journal is static and outlives a test, so each new test instance empties it before
    /// anything can shut down.
    /// </summary>
    public GameEntryTests() => JournalComponent.Journal.Clear();

    public void Dispose() => _app.Dispose();

    private static T Spawn<T>(string name) where T : Stage.Component, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void Of_two_components_of_one_class_the_first_created_fills_the_slot()
    {
        var first = Spawn<EventComponent>("Event1");
        var second = Spawn<EventComponent>("Event2");
        var probe = Spawn<ProbeA>("Probe");
        // No GameEntry object exists in this test, so the slots must be filled by this direct
        // call, after the components are created.
        GameEntry.InitBaseComponent();

        Assert.Same(first, GameEntry.Event);
        Assert.Same(first, GameEntry.GetBaseComponent<EventComponent>());
#pragma warning disable CA2263 // the lookup by runtime type is what is tested here
        Assert.Same(probe, GameEntry.GetBaseComponent(typeof(ProbeA)));
#pragma warning restore CA2263
        // Two, not three: the registry keeps one entry per class, here EventComponent and ProbeA.
        Assert.Equal(2, GameEntry.BaseComponents.Count);
        // The ignored twin still built its own buses; nothing reaches them through the entry.
        Assert.NotNull(second.CommonEvent);
        Assert.NotSame(first.CommonEvent, second.CommonEvent);
        Assert.Null(GameEntry.GetBaseComponent<ProbeB>());
        Assert.Null(GameEntry.Pool);
    }

    /// <summary>
    /// The list starts as A B C D A. B removes itself while running, and C must still get its turn.
    /// C then removes D, which has not run yet, and appends Late, which runs in the same frame. The
    /// frame therefore reads A B C A Late, and the next one A C A Late.
    /// </summary>
    [Fact]
    public void The_per_frame_walk_survives_removal_and_calls_duplicates_and_late_additions()
    {
        var calls = new List<string>();
        var a = new Ticker("A", calls);
        var b = new Ticker("B", calls) { OnTick = t => GameEntry.RemoveUpdateComponent(t) };
        var c = new Ticker("C", calls);
        var d = new Ticker("D", calls);
        var late = new Ticker("Late", calls);
        var added = false;
        c.OnTick = _ =>
        {
            GameEntry.RemoveUpdateComponent(d);
            // C runs again in later frames; without the flag each of them would append another
            // Late.
            if (!added) GameEntry.RegisterUpdateComponent(late);
            added = true;
        };
        foreach (var t in new[] { a, b, c, d, a }) GameEntry.RegisterUpdateComponent(t);
        Spawn<GameEntry>("GameEntry");

        _app.Step();
        Assert.Equal(["A", "B", "C", "A", "Late"], calls);
        calls.Clear();
        _app.Step();
        Assert.Equal(["A", "C", "A", "Late"], calls);

        // Removal takes out one registration, the first: A C A Late becomes C A Late.
        GameEntry.RemoveUpdateComponent(a);
        calls.Clear();
        _app.Step();
        Assert.Equal(["C", "A", "Late"], calls);
    }

    [Fact]
    public void A_throwing_entry_is_logged_and_the_entries_behind_it_still_run()
    {
        var calls = new List<string>();
        GameEntry.RegisterUpdateComponent(new Ticker("Bad", calls) { OnTick = _ => throw new InvalidOperationException("boom") });
        GameEntry.RegisterUpdateComponent(new Ticker("Good", calls));
        Spawn<GameEntry>("GameEntry");
        _app.Step();
        Assert.Equal(["Bad", "Good"], calls);
        // The error line names the class and method that failed as well as the exception, so all
        // of these parts are matched.
        Assert.Contains(_app.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Ticker.OnUpdate failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void Destroying_the_entry_shuts_components_down_in_registry_order()
    {
        var entry = Spawn<GameEntry>("GameEntry");
        // ProbeB is created before ProbeA, so it shuts down first. B2 is a second ProbeB, gets no
        // registry entry and leaves no journal line.
        Spawn<ProbeB>("B");
        Spawn<ProbeA>("A");
        Spawn<ProbeB>("B2");
        StageObject.Destroy(entry.SceneObject);
        _app.Step();
        Assert.Equal(["ShutDown ProbeB", "ShutDown ProbeA"], JournalComponent.Journal);
    }

    /// <summary>
    /// Doubled backslashes reach Log as literal escape sequences, which it has to turn into
    /// characters itself. Unknown escapes such as \q and a lone trailing backslash stay as they
    /// are. A null argument formats as nothing, a placeholder without an argument leaves the text
    /// unformatted, and NORMAL or an undefined category such as 9 gets no colour tag.
    /// </summary>
    [Theory]
    [InlineData(LogCategory.PROCEDURE, "OnEnter->\\nProcedurePreload", new object[0], "<color=#ffffff>OnEnter->\nProcedurePreload</color>")]
    [InlineData(LogCategory.RESOURCE, "表格=>{0} 加载完毕", new object[] { "Beats" }, "<color=#ace44a>表格=>Beats 加载完毕</color>")]
    [InlineData(LogCategory.NORMAL, "count {0}", new object[] { 5 }, "count 5")]
    [InlineData(LogCategory.PROTO, "tab\\there \\q \\u4e2d", new object[0], "tab\there \\q 中")]
    [InlineData((LogCategory)9, "x {0} {1}", new object?[] { 1.5f, null }, "x 1.5 ")]
    [InlineData(LogCategory.NORMAL, "kept {1}", new object[] { "only one" }, "kept {1}")]
    [InlineData(LogCategory.NORMAL, "trailing \\", new object[0], "trailing \\")]
    public void Log_unescapes_formats_and_wraps_by_category(LogCategory category, string message, object?[] args, string expected)
    {
        GameEntry.Log(category, message, args);
        var line = _app.Engine.Log.Entries[^1];
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal(expected, line.Text);
    }

    [Fact]
    public void LogError_formats_only_with_arguments_and_never_unescapes()
    {
        // With no arguments the text skips formatting, so the braces survive instead of failing.
        GameEntry.LogError("missing {0}");
        GameEntry.LogError("got {0} \\n", 7);
        var lines = _app.Engine.Log.Entries.TakeLast(2).ToArray();
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Equal("missing {0}", lines[0].Text);
        Assert.Equal("got 7 \\n", lines[1].Text);
    }
}
