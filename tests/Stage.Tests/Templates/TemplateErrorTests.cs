using System.Text;
using Stage.Templates;
using Stage.Tests.Assets;

namespace Stage.Tests.Templates;

public class TemplateErrorTests
{
    public static TheoryData<string, int, string> Cases => new()
    {
        { "name: [unclosed\n", 2, "YAML syntax error" },
        { "a: 1\na: 2\n", 2, "Duplicate key" },
        { "- just a list\n", 1, "expected a mapping at the top" },
        { "components:\n  - type: Foo\n", 2, "unknown component type 'Foo'" },
        { "components:\n  - speed: 1\n", 2, "component without a 'type'" },
        { "components:\n  - type: Counter\n    sped: 1\n", 3, "unknown field 'sped' on Counter" },
        { "components:\n  - type: Counter\n    speed: fast\n", 3, "expected a number for Counter.speed" },
        { "components:\n  - type: Counter\n    count: 1.5\n", 3, "expected an integer (Int32) for Counter.count" },
        { "components:\n  - type: Counter\n    small: 256\n", 3, "expected an integer (Byte) for Counter.small" },
        { "components:\n  - type: Counter\n    on: maybe\n", 3, "expected true or false for Counter.on" },
        { "components:\n  - type: Counter\n    mode: Medium\n", 3, "expected one of Slow, Fast for Counter.mode" },
        { "components:\n  - type: Counter\n    mode: 1\n", 3, "expected one of Slow, Fast for Counter.mode" },
        { "components:\n  - type: Counter\n    offset: [1, 2, 3]\n", 3, "expected 2 numbers for Counter.offset" },
        { "components:\n  - type: Counter\n    tint: orange\n", 3, "expected a colour" },
        { "components:\n  - type: Counter\n    tint: [255, 0, 0]\n", 3, "expected a colour" },
        { "components:\n  - type: Counter\n    values: 3\n", 3, "expected a sequence for Counter.values" },
        { "components:\n  - type: Counter\n    values: [1, x]\n", 3, "expected an integer (Int32) for Counter.values[1]" },
        { "components:\n  - type: Counter\n    curve: 3\n", 3, "expected a mapping for Counter.curve" },
        { "components:\n  - type: Counter\n    curve:\n      kees: []\n", 4, "unknown field 'kees' on Counter.curve" },
        { "components:\n  - type: Counter\n    callback: x\n", 3, "type templates cannot set (Action)" },
        { "components:\n  - type: Probe\n    label: Panel/Lable\nchildren:\n  - name: Panel\n", 3, "no node 'Panel/Lable' in this template" },
        { "components:\n  - type: Probe\n    label: Panel\nchildren:\n  - name: Panel\n", 3, "node 'Panel' has no Label component" },
        { "components:\n  - type: Probe\n    label: [Panel]\n", 3, "expected a node path for Probe.label" },
        { "components:\n  - type: Counter\n    icon: sprite:Art/x.svg\n", 3, "asset not found: Art/x.svg" },
        { "components:\n  - type: Counter\n    icon: sprite:../x.svg\n", 3, "asset path refused" },
        { "components:\n  - type: Counter\n    icon: audio:Sounds/a.wav\n", 3, "expected a Sprite for Counter.icon, got a audio: reference" },
        { "components:\n  - type: Counter\n    icon: picture:Art/a.svg\n", 3, "unknown asset kind 'picture:'" },
        { "components:\n  - type: Counter\n    anyAsset: Art/a.svg\n", 3, "Counter.anyAsset needs an asset kind" },
        { "components:\n  - type: Counter\n    clip: audio:T.yaml\n", 3, "could not be loaded as AudioClip" },
        { "name: Root\nrect: {}\n", 2, "unknown key 'rect' on node 'Root'" },
        { "name: A/B\n", 1, "contains '/'" },
        { "active: sometimes\n", 1, "expected true or false for 'T' active" },
        { "position: [1]\n", 1, "expected 2 or 3 numbers for 'T' position" },
        { "children:\n  - template: Missing.yaml\n", 2, "asset not found: Missing.yaml" },
        { "children:\n  - template: T.yaml\n", 2, "nested template recursion: T.yaml -> T.yaml" },
        { "children:\n  - template: Scene.yaml\n", 2, "is a scene file, not a template" },
        { "roots: []\nname: x\n", 2, "unknown key 'name' in a scene file" },
        { "roots:\n  - name: A\n    components: [{ type: Probe, target: B }]\n", 3, "no node 'B' in this scene" },
        { "x: " + new string('[', 100) + new string(']', 100) + "\n", 1, "nesting deeper than 64 levels" },
        { "", 0, "the file is empty" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_files_report_file_line_and_reason(string yaml, int line, string reason)
    {
        using var folder = new AssetFolder()
            .With("T.yaml", yaml)
            .With("Art/a.svg", "<svg width='1' height='1'/>")
            .With("Sounds/a.wav", File.ReadAllBytes(Path.Combine(TestAssets.FixtureRoot, "Sounds/click.wav")))
            .With("Scene.yaml", "roots: []\n");
        var engine = new Engine();
        var store = folder.Store(engine);

        var e = Assert.Throws<TemplateException>(() => store.Templates.Load("T.yaml"));

        Assert.Equal("T.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith(line > 0 ? $"T.yaml:{line}: " : "T.yaml: ", e.Message);
        // Through the store the same failure is a null and one warning carrying the message.
        store.Clear();
        Assert.Null(store.Load<Template>("T.yaml"));
        Assert.Single(engine.Log.Entries, en => en.Level == LogLevel.Warning && en.Text.Contains(e.Message));
    }

    [Fact]
    public void An_error_inside_a_nested_template_points_into_that_file()
    {
        using var folder = new AssetFolder()
            .With("A.yaml", "children:\n  - template: B.yaml\n")
            .With("B.yaml", "children:\n  - template: C.yaml\n")
            .With("C.yaml", "name: C\n\ncomponents: [{ type: Nope }]\n")
            .With("Loop1.yaml", "children:\n  - template: Loop2.yaml\n")
            .With("Loop2.yaml", "children:\n  - template: Loop1.yaml\n");
        var engine = new Engine();
        var store = folder.Store(engine);

        var e = Assert.Throws<TemplateException>(() => store.Templates.Load("A.yaml"));
        Assert.Equal(("C.yaml", 3), (e.File, e.Line));
        Assert.Contains("unknown component type 'Nope'", e.Message);
        // Nothing half-parsed stays cached: fixing the file is enough for the next load.
        folder.With("C.yaml", "name: C\n");
        Assert.NotNull(store.Load<Template>("A.yaml"));

        var loop = Assert.Throws<TemplateException>(() => store.Templates.Load("Loop1.yaml"));
        Assert.Equal(("Loop2.yaml", 2), (loop.File, loop.Line));
        Assert.Contains("Loop1.yaml -> Loop2.yaml -> Loop1.yaml", loop.Message);
    }

    [Fact]
    public void A_template_may_hold_itself_as_a_field_value()
    {
        using var folder = new AssetFolder().With("Spawner.yaml", "components: [{ type: Counter, prefab: template:Spawner.yaml }]\n");
        var engine = new Engine();
        var store = folder.Store(engine);

        var template = store.Load<Template>("Spawner.yaml")!;

        Assert.Same(template, template.Instantiate().GetComponent<Counter>()!.prefab);
    }

    [Fact]
    public void Ambiguous_short_names_name_both_types_and_full_names_still_work()
    {
        using var folder = new AssetFolder()
            .With("Short.yaml", "components: [{ type: Twin }]\n")
            .With("Full.yaml", "components: [{ type: Stage.Tests.Templates.TwinsB.Twin }]\n");
        var engine = new Engine();
        var store = folder.Store(engine);

        var e = Assert.Throws<TemplateException>(() => store.Templates.Load("Short.yaml"));
        Assert.Contains("Stage.Tests.Templates.TwinsA.Twin", e.Message);
        Assert.Contains("Stage.Tests.Templates.TwinsB.Twin", e.Message);
        Assert.NotNull(store.Instantiate("Full.yaml")!.GetComponent<TwinsB.Twin>());
    }

    [Fact]
    public void A_failing_setter_leaves_no_objects_behind()
    {
        using var folder = new AssetFolder().With("T.yaml", "children:\n  - name: C\n    components:\n      - type: Throwing\n        value: 1\n");
        var engine = new Engine();
        var store = folder.Store(engine);
        var template = store.Load<Template>("T.yaml")!;

        var e = Assert.Throws<TemplateException>(() => template.Instantiate());

        Assert.Equal(5, e.Line);
        Assert.Contains("could not set Throwing.value: no values here", e.Message);
        Assert.Equal(0, engine.Scenes.ActiveScene.RootCount);
        Assert.Null(store.Instantiate("T.yaml"));
        Assert.True(engine.Log.Contains("could not set Throwing.value"));
    }

    [Fact]
    public void Aliases_cannot_make_a_small_file_build_a_huge_tree()
    {
        // Each level repeats the one before ten times: a million nodes from a few lines.
        var yaml = new StringBuilder("children:\n  - &a0 { name: n }\n");
        for (var i = 1; i <= 6; i++)
            yaml.Append(System.Globalization.CultureInfo.InvariantCulture, $"  - &a{i} {{ name: n, children: [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}] }}\n");
        using var folder = new AssetFolder().With("T.yaml", yaml.ToString());
        var engine = new Engine();

        var e = Assert.Throws<TemplateException>(() => folder.Store(engine).Templates.Load("T.yaml"));

        Assert.Contains("too many values", e.Reason);
    }
}
