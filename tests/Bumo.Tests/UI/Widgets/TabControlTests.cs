/*
 * Checks how TabControl sorts its tabs, which one it selects and how it reorders them in the
 * scene. The fixture is written to the asset folder as YAML and instantiated, and Init is called
 * after a further frame, so the tests begin with the first tab selected. Selection is then changed
 * by a click or by UpdateTab. AssertSelected reads the buttons and panels, and Order reads the
 * sibling order.
 */
using Stage.Templates;

namespace OrvFramework.Tests.UI.Widgets;

/// <summary>A tab strip whose tabs sit in the scene out of id order, worked through the event system.</summary>
public sealed class TabControlTests : IDisposable
{
    /// <summary>
    /// Tab2 and Tab2b share Id 2 to test ties, and Tab2b has no Select child, so its entry has no
    /// panel. The centres are 180 apart and the tabs 160 wide, so they never overlap and a click
    /// hits the same tab whatever the drawing order.
    /// </summary>
    private const string Yaml = """
        name: UITabs
        components:
          - type: Canvas
          - type: CanvasScaler
            referenceResolution: [720, 1280]
          - type: TabControl
        children:
          - name: Tab3
            rect: { size: [160, 80], anchoredPosition: [270, 0] }
            components: [{ type: Image, color: "#2A3456" }, { type: Button, fadeDuration: 0 }, { type: TabControlEntity, Id: 3 }]
            children: [{ name: Select, rect: { size: [160, 80] }, components: [{ type: Image, color: "#FF7A45" }] }]
          - name: Tab1
            rect: { size: [160, 80], anchoredPosition: [-270, 0] }
            components: [{ type: Image, color: "#2A3456" }, { type: Button, fadeDuration: 0 }, { type: TabControlEntity, Id: 1 }]
            children: [{ name: Select, rect: { size: [160, 80] }, components: [{ type: Image, color: "#FF7A45" }] }]
          - name: Tab2
            rect: { size: [160, 80], anchoredPosition: [-90, 0] }
            components: [{ type: Image, color: "#2A3456" }, { type: Button, fadeDuration: 0 }, { type: TabControlEntity, Id: 2 }]
            children: [{ name: Select, rect: { size: [160, 80] }, components: [{ type: Image, color: "#FF7A45" }] }]
          - name: Tab2b
            rect: { size: [160, 80], anchoredPosition: [90, 0] }
            components: [{ type: Image, color: "#2A3456" }, { type: Button, fadeDuration: 0 }, { type: TabControlEntity, Id: 2 }]
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so the fixture file exists by the time
    /// it is instantiated.
    /// </summary>
    private readonly AppHarness _app = UiAssets.Harness(("Fixtures/Tabs.yaml", Yaml));
    private readonly TabControl _tabs;

    public TabControlTests()
    {
        _app.Step();
        _tabs = _app.Host.Assets.Instantiate("Fixtures/Tabs.yaml")!.GetComponent<TabControl>()!;
        _app.Step();
        _tabs.Init();
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Child names from first to last. The selected tab is expected at the end, where it is drawn
    /// on top.
    /// </summary>
    private string Order => string.Join(",", Enumerable.Range(0, _tabs.Transform.ChildCount).Select(i => _tabs.Transform.GetChild(i).Name));

    /// <summary>Asserts <paramref name="name"/> is the selected tab: its button alone off, its panel alone shown.</summary>
    private void AssertSelected(string name)
    {
        foreach (var entry in _tabs.TabEntities)
        {
            var chosen = entry.Name == name;
            Assert.Equal(!chosen, entry.Tab!.Interactable);
            // A tab without a panel is judged by its button alone.
            if (entry.Panel is { } panel) Assert.Equal(chosen, panel.ActiveSelf);
        }
    }

    [Fact]
    public void Entries_are_sorted_by_id_and_init_selects_the_first_drawing_it_above_the_others_in_reverse_id_order()
    {
        // Tabs with equal ids keep their scene order, so Tab2 stays ahead of Tab2b.
        Assert.Equal(["Tab1", "Tab2", "Tab2b", "Tab3"], _tabs.TabEntities.Select(e => e.Name));
        Assert.Null(_tabs.TabEntities[2].Panel);
        AssertSelected("Tab1");
        Assert.Equal("Tab3,Tab2b,Tab2,Tab1", Order);
    }

    [Fact]
    public void Clicking_a_tab_selects_it_and_the_selected_tab_takes_no_clicks()
    {
        _app.Driver.Click("UITabs/Tab3");
        AssertSelected("Tab3");
        // The tabs not selected go back to reverse id order, Tab1 included, and the newly selected
        // one moves to the end.
        Assert.Equal("Tab2b,Tab2,Tab1,Tab3", Order);

        var clicks = 0;
        // Tab3 is at index 3 of the sorted list. The listener is added after the selecting click,
        // so only the second click could count.
        _tabs.TabEntities[3].Tab!.OnClick.AddListener(() => clicks++);
        _app.Driver.Click("UITabs/Tab3");
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Positions count from one in the sorted list and are not ids: 3 gives Tab2b, although Tab3
    /// has Id 3. With four tabs, 0 and 5 are out of range and leave the first selection alone.
    /// </summary>
    [Theory]
    [InlineData(0, "Tab1")]
    [InlineData(5, "Tab1")]
    [InlineData(4, "Tab3")]
    [InlineData(3, "Tab2b")]
    public void Update_tab_selects_by_position_and_outside_the_range_nothing(int index, string selected)
    {
        _tabs.UpdateTab(index);
        AssertSelected(selected);
    }
}
