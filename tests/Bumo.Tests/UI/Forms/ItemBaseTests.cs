/*
 * Checks that a form's ChildDespawn hands pooled list items back exactly once. The test writes a
 * small item template to a temporary folder, loads it through an asset store of its own, and
 * spawns three copies from the UI item pool under a form's panel. ProbeItem records what happens
 * to each copy, so the test can tell a despawn from a mere deactivation.
 */
using Stage;
using Stage.Assets;
using Stage.Hosts;
using Stage.Templates;

namespace OrvFramework.Tests.UI.Forms;

/// <summary>A list item that counts its despawns and records its clicks.</summary>
public sealed class ProbeItem : UIItemBase
{
    public int Despawns;
    public readonly List<string> Clicks = new();

    protected override void OnDespawn() => Despawns++;

    protected override void OnBtnClick(SceneObject go) => Clicks.Add(go.Name);
}

public sealed class ItemBaseTests : IDisposable
{
    /// <summary>
    /// Deleted in Dispose, which xUnit calls after the test method has returned and its FormsApp
    /// has been disposed.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-items-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ChildDespawn_returns_every_active_item_under_a_node_to_the_item_pool_once_and_an_empty_node_is_left_alone()
    {
        using var ui = new FormsApp();
        File.WriteAllText(Path.Combine(_dir, "UIProbeItem.yaml"), """
            name: UIProbeItem
            rect: { size: [200, 80] }
            components: [{ type: ProbeItem }]
            children:
              - name: BtnPick
                rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
                components: [{ type: Image }, { type: Button }]
            """);
        var store = new AssetStore(_dir, ui.App.Engine) { Registry = ui.App.Host.Assets.Registry };
        Host.InstallImporters(store);
        // The template names its component only as ProbeItem, so the test assembly must be
        // registered before the template is loaded.
        store.Registry.RegisterAssembly(typeof(ProbeItem).Assembly);
        var template = store.Load<Template>("UIProbeItem.yaml")!;
        var form = ui.Open<UITestForm>(UIFormId.Test);
        var list = ui.App.Driver.Find("Test/Panel").Transform;
        var items = new List<ProbeItem>();
        for (var i = 0; i < 3; i++)
            GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, go =>
            {
                go.Transform.SetParent(list, worldPositionStays: false);
                items.Add(go.GetComponent<ProbeItem>()!);
            });
        ui.App.Step();
        // The #3 suffix picks the third match, which is items[2].
        ui.App.Driver.Click("UIProbeItem/BtnPick#3");
        Assert.Equal(["BtnPick"], items[2].Clicks);

        form.ChildDespawn(list);
        Assert.All(items, item => Assert.Equal(1, item.Despawns));
        Assert.All(items, item => Assert.False(item.SceneObject.ActiveSelf));
        // Inactive children are searched too, so the items must have moved out from under the list
        // and not just been hidden.
        Assert.DoesNotContain(list.SceneObject.GetComponentsInChildren<ProbeItem>(includeInactive: true), items.Contains);
        var empty = new SceneObject("Empty", ui.App.Engine, null);
        form.ChildDespawn(empty.Transform);
        form.ChildDespawn(null);
        // The list is already empty now; a second pass must not find the pooled items again, so
        // their counts stay at one.
        form.ChildDespawn(list);
        Assert.All(items, item => Assert.Equal(1, item.Despawns));
        ui.AssertNoErrors();
    }
}
