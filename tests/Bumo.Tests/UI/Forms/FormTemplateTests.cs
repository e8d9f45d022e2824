/*
 * Loads and instantiates each form template on disk and checks the conventions that opening a form
 * by table row relies on, so a new YAML file is covered without editing the test.
 */
using Stage.Templates;
using Stage.UI;

namespace OrvFramework.Tests.UI.Forms;

public sealed class FormTemplateTests
{
    [Fact]
    public void Every_form_template_is_a_table_row_of_its_name_with_a_form_and_its_own_sorted_canvas_on_its_root()
    {
        using var ui = new FormsApp();
        var rows = GameEntry.DataTable.DataTableManager.Sys_UIForm.GetList().Select(r => r.Name).ToHashSet();
        var files = Directory.EnumerateFiles(Path.Combine(AppHarness.AssetsDir, "UI", "Forms"), "*.yaml").ToList();
        // Without this, a wrong or empty folder would let the loop pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            Assert.Contains(name, rows);
            var root = ui.App.Host.Assets.Load<Template>($"UI/Forms/{name}.yaml")!.Instantiate();
            Assert.Equal(name, root.Name);
            Assert.NotNull(root.GetComponent<UIFormBase>());
            // The pattern also fails when there is no canvas at all.
            Assert.True(root.GetComponent<Canvas>() is { OverrideSorting: true }, $"{name}: the root needs a canvas with overrideSorting");
            Stage.StageObject.DestroyImmediate(root);
        }
    }
}
