/*
 * Runs the pairing screen on a copy of the assets without UI/Items and checks that a pad found by
 * the scan leaves one log line and no list entry, while the searching state stays on. The copy
 * sits in a temporary folder, which goes once the test and its app have finished.
 */
using Bumo.Pad;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Practice;

public sealed class PairingMissingItemTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("bumo-noitem-").FullName;

    public void Dispose() => Directory.Delete(_assets, true);

    [Fact]
    public void Without_the_item_template_a_found_device_is_only_logged()
    {
        foreach (var file in Directory.EnumerateFiles(AppHarness.AssetsDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(AppHarness.AssetsDir, file);
            if (relative.StartsWith(Path.Combine("UI", "Items"), StringComparison.Ordinal)) continue;
            var target = Path.Combine(_assets, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        using var ui = new FormsApp(new AppHarness(assetsDir: _assets));
        ui.App.Air.Add(new VirtualPad(ui.App.Engine));
        var form = ui.Open<UIBluetoothForm>(UIFormId.UIBluetooth);
        Assert.True(ui.App.Driver.StepUntil(() => ui.Lines("item UIEquipItem 不存在").Length > 0, 5), ui.App.LogText);
        // More scanning lets a repeated sighting log a second line, which Assert.Single would then
        // catch.
        ui.App.StepSeconds(0.5);
        Assert.Single(ui.Lines("item UIEquipItem 不存在"));
        Assert.Empty(form.transView!.SceneObject.GetComponentsInChildren<UIEquipItem>());
        Assert.True(form.goSearching!.ActiveSelf);
    }
}
