/*
 * Loads YAML templates into live object trees and checks what comes out: the value shapes each
 * field type accepts, how node paths become references, how node keys set transforms, and when
 * components wake. The tests write small files into an AssetFolder or use the shared fixtures,
 * instantiate them through an AssetStore tied to a new Engine, then read back the members of the
 * test components. Each test makes its own engine and store, so no state passes between them and
 * they can run in any order.
 */
using System.Numerics;
using Stage.Assets;
using Stage.Templates;
using Stage.Tests.Assets;

namespace Stage.Tests.Templates;

public class BindingTests
{
    [Fact]
    public void Every_value_kind_is_set_from_yaml()
    {
        // b.svg has a viewBox but no width or height, so the 8 by 8 size checked below must come
        // from the viewBox. t.txt starts with a byte order mark, which must not reach the loaded
        // text.
        using var folder = new AssetFolder()
            .With("Art/a.svg", "<svg width='4' height='2'></svg>")
            .With("Art/b.svg", "<svg viewBox='0 0 8 8'></svg>")
            .With("Sounds/click.wav", File.ReadAllBytes(Path.Combine(TestAssets.FixtureRoot, "Sounds/click.wav")))
            .With("Text/t.txt", "\uFEFFhello")
            .With("Data/d.bin", new byte[] { 1, 2, 3 })
            .With("Items/Row.yaml", "name: Row\n")
            .With("Root.yaml", """
                components:
                  - type: Counter
                    speed: 2.5
                    count: -3
                    big: 9000000000
                    ratio: 1e-3
                    small: 255
                    on: true
                    label: Panel/Label
                    key: k
                    mode: fast
                    layers: Back, Overlay
                    maybe: ~
                    offset: [1, 2]
                    pos3: [1, 2, 3]
                    v4: [1, 2, 3, 4]
                    tint: "#ff8800"
                    tint2: [0, 0.5, 1, 0.25]
                    values: [3, 1, 2]
                    names: [a, b]
                    paces: [Slow, Fast]
                    curve: { keys: [[0, 0], [1, 1]], name: ease }
                    range: { min: -1, max: 1 }
                    icon: sprite:Art/a.svg
                    icons: [sprite:Art/a.svg, sprite:Art/b.svg]
                    clip: audio:Sounds/click.wav
                    texture: Art/b.svg
                    text: text:Text/t.txt
                    data: bytes:Data/d.bin
                    prefab: template:Items/Row.yaml
                    anyAsset: texture:Art/a.svg
                    secret: 42
                    gain: 0.5
                """);
        var engine = new Engine();
        var store = folder.Store(engine);

        // Instantiate returns null when a template cannot be loaded, so a mistake in the YAML
        // above shows up here as a null reference, with the reason in the engine log.
        var c = store.Instantiate("Root.yaml")!.GetComponent<Counter>()!;

        Assert.Equal(2.5f, c.speed);
        Assert.Equal(-3, c.count);
        // Nine billion does not fit in 32 bits, so this fails if whole numbers are read as int on
        // the way to a long field.
        Assert.Equal(9_000_000_000L, c.big);
        Assert.Equal(1e-3, c.ratio);
        Assert.Equal((byte)255, c.small);
        Assert.True(c.on);
        Assert.Equal("Panel/Label", c.label); // a string field keeps the text, it is not a reference
        Assert.Equal('k', c.key);
        // The file says fast in lower case, so enum names are matched without regard to case.
        Assert.Equal(Pace.Fast, c.mode);
        // A comma-separated list combines flags: Back (1) and Overlay (4) give 5.
        Assert.Equal(Layers.Back | Layers.Overlay, c.layers);
        Assert.Null(c.maybe);
        Assert.Equal(new Vector2(1, 2), c.offset);
        Assert.Equal(new Vector3(1, 2, 3), c.pos3);
        Assert.Equal(new Vector4(1, 2, 3, 4), c.v4);
        // Six hex digits leave alpha at 1. The green part 88 is 136 in decimal, and 136 / 255 is
        // about 0.533.
        Assert.Equal(new Color(1f, 0x88 / 255f, 0f, 1f), c.tint);
        Assert.Equal(new Color(0f, 0.5f, 1f, 0.25f), c.tint2);
        Assert.Equal([3, 1, 2], c.values!);
        Assert.Equal(["a", "b"], c.names);
        Assert.Equal([Pace.Slow, Pace.Fast], c.paces);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 1)], c.curve!.Keys);
        Assert.Equal("ease", c.curve.Name);
        Assert.Equal((-1f, 1f), (c.range.Min, c.range.Max));
        Assert.Equal((4, 2), (c.icon!.Texture.Width, c.icon.Texture.Height));
        // Both fields name the same file, and the store hands out one shared sprite for it instead
        // of decoding it twice.
        Assert.Same(c.icon, c.icons![0]);
        Assert.Equal(new TextureRect(0, 0, 8, 8), c.icons[1].Rect);
        Assert.Equal("click", c.clip!.Name);
        // The path has no kind prefix; the Texture type of the field is enough to choose the
        // loader. The anyAsset field is typed as the base Asset, so its path needs the texture:
        // prefix.
        Assert.Equal(8, c.texture!.Width);
        Assert.Equal("hello", c.text!.Text);
        Assert.Equal([1, 2, 3], c.data!.Bytes);
        Assert.Same(store.Load<Template>("Items/Row.yaml"), c.prefab);
        Assert.IsType<Texture>(c.anyAsset);
        // The key secret reaches the private field _secret, which carries TemplateField, without
        // its underscore. In the same way gain reaches the property Gain despite the capital.
        Assert.Equal(42, c.Secret);
        Assert.Equal(0.5f, c.Gain);
        // Binding problems are logged rather than thrown on this path, so a log with nothing above
        // Info is part of the result.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The Probe sits on the root and names nodes that appear further down the file, so its paths
    /// can be resolved only once the whole tree is known.
    /// </summary>
    [Fact]
    public void References_bind_nodes_transforms_and_components_before_Awake()
    {
        using var folder = new AssetFolder().With("Root.yaml", """
            name: Root
            components:
              - type: Probe
                target: .
                targetTransform: Panel
                label: Panel/Label
                labels: [Panel/Label, Other]
                panel: Panel
            children:
              - name: Panel
                panel: { size: [300, 200] }
                children:
                  - name: Label
                    components: [{ type: Label, text: hi }]
              - name: Other
                components: [{ type: Label }]
            """);
        var engine = new Engine();

        var root = folder.Store(engine).Instantiate("Root.yaml")!;

        var probe = root.GetComponent<Probe>()!;
        var panel = root.Transform.Find("Panel")!;
        // A single dot is the path of the node that holds the component.
        Assert.Same(root, probe.target);
        Assert.Same(panel, probe.targetTransform);
        // The panel key gives the node a PanelTransform as its transform, so one object satisfies
        // both the Transform field and the PanelTransform field.
        Assert.Same(panel, probe.panel);
        Assert.Equal(new Vector2(300, 200), probe.panel!.size);
        // For a field of a component type, the path picks the node and the field type picks the
        // component on it.
        Assert.Same(panel.Find("Label")!.SceneObject.GetComponent<Label>(), probe.label);
        Assert.Equal([probe.label!, root.Transform.Find("Other")!.SceneObject.GetComponent<Label>()!], probe.labels!);
        Assert.Equal(1, probe.Awakes);
        // Probe records this flag inside Awake. Looking at the fields now would show only that
        // they were set at some point, not that they were set before Awake ran.
        Assert.True(probe.SawTargetInAwake);
    }

    [Fact]
    public void Node_keys_set_transform_values_and_shorthand_components()
    {
        using var folder = new AssetFolder().With("Root.yaml", """
            position: [1, 2]
            rotation: 90
            scale: 2
            panel: { size: [5, 6] }
            tag: { value: hud }
            children:
              - name: Child
                position: [1, 2, 3]
                rotation: [0, 0, 45]
                scale: [1, 2]
            """);
        var engine = new Engine();

        var root = folder.Store(engine).Instantiate("Root.yaml")!;

        Assert.Equal("Root", root.Name); // from the file name
        // The panel key replaces the node's transform with a PanelTransform, while the tag key
        // adds an ordinary Tag component next to it.
        var t = Assert.IsType<PanelTransform>(root.Transform);
        Assert.Equal(new Vector2(5, 6), t.size);
        // Two numbers set x and y and leave z at 0.
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);
        // A single rotation number turns the node about the z axis. Euler angles are derived from
        // the stored rotation, so they are compared to three decimals.
        Assert.Equal(90f, t.LocalEulerAngles.Z, 3);
        // A single scale number applies to all three axes, whereas a pair, as on Child, sets x and
        // y and leaves z at 1.
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Equal("hud", root.GetComponent<Tag>()!.value);
        var child = root.Transform.Find("Child")!;
        Assert.Same(t, child.Parent);
        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Equal(45f, child.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1, 2, 1), child.LocalScale);
    }

    [Fact]
    public void Nested_templates_take_overrides_and_can_be_referenced_into()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);

        var panel = store.Instantiate("Prefabs/Panel.yaml")!;

        var row1 = panel.Transform.Find("Rows/Row1")!.SceneObject;
        var row2 = panel.Transform.Find("Rows/Row2")!.SceneObject;
        Assert.Equal(new Vector3(0, -30, 0), row1.Transform.LocalPosition);
        Assert.True(row1.ActiveSelf);
        Assert.False(row2.ActiveSelf);
        // The instance's own reference points into its own copy.
        Assert.Same(row1.Transform.Find("Label")!.SceneObject.GetComponent<Label>(), row1.GetComponent<RowView>()!.label);
        // Row2 is inactive but its references are bound all the same; binding does not wait for
        // activation.
        Assert.Same(row2.Transform.Find("Label")!.SceneObject.GetComponent<Label>(), row2.GetComponent<RowView>()!.label);
        // Components listed at the instance are added after the template root's own.
        Assert.Equal("extra", row2.GetComponent<Label>()!.text);
        // Row1 comes without the extra Label, so a component added at one instance must not leak
        // into the nested template that both rows share.
        Assert.Null(row1.GetComponent<Label>());

        var probe = panel.GetComponent<Probe>()!;
        // The Probe is on the outer panel, yet its path leads into a nested instance.
        Assert.Same(row1, probe.target);
        Assert.Equal(["row", "row", "Settings"], probe.labels!.Select(l => l.text));
    }

    [Fact]
    public void Instances_are_independent_trees()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);
        var template = store.Load<Template>("Prefabs/Panel.yaml")!;

        var a = template.Instantiate();
        var b = template.Instantiate();

        var idsA = Ids(a);
        var idsB = Ids(b);
        // One shared id would mean that both trees hold the same object or component.
        Assert.Empty(idsA.Intersect(idsB));
        Assert.Equal(idsA.Count, idsB.Count);
        var probeA = a.GetComponent<Probe>()!;
        var probeB = b.GetComponent<Probe>()!;
        // Arrays are built anew for each instance; a shared one would let a change in one tree
        // show up in the other.
        Assert.NotSame(probeA.labels, probeB.labels);
        // A reference must lead into the tree it belongs to, not back to the template or to a tree
        // made earlier.
        Assert.True(probeA.label!.Transform.IsChildOf(a.Transform));
        Assert.True(probeB.label!.Transform.IsChildOf(b.Transform));
    }

    [Fact]
    public void Inactive_nodes_do_not_wake_until_activated()
    {
        using var folder = new AssetFolder()
            .With("Root.yaml", """
                components: [{ type: Label }]
                children:
                  - name: Off
                    active: false
                    components: [{ type: Label }]
                    children:
                      - name: Under
                        components: [{ type: Label }]
                """)
            .With("Hidden.yaml", "active: false\ncomponents: [{ type: Label }]\n");
        var engine = new Engine();
        var store = folder.Store(engine);

        var root = store.Instantiate("Root.yaml")!;
        var hidden = store.Instantiate("Hidden.yaml", root.Transform)!;

        var off = root.Transform.Find("Off")!.SceneObject;
        var under = root.Transform.Find("Off/Under")!.SceneObject.GetComponent<Label>()!;
        // The root is active and has already woken once, which shows that the zeros below come
        // from the inactive nodes and not from waking being late for the entire tree.
        Assert.Equal(1, root.GetComponent<Label>()!.Awakes);
        Assert.Equal(0, off.GetComponent<Label>()!.Awakes);
        // Under is not marked inactive itself; its inactive parent Off is what holds it back.
        Assert.Equal(0, under.Awakes);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(0, hidden.GetComponent<Label>()!.Awakes);
        Assert.Same(root.Transform, hidden.Transform.Parent);

        // Activating Off must wake its own Label and the one on Under, each exactly once.
        off.SetActive(true);
        Assert.Equal((1, 1), (off.GetComponent<Label>()!.Awakes, under.Awakes));
        Assert.Equal(1, under.Enables);
    }

    /// <summary>
    /// Gathers the ids of the objects and their components into one set. Because a set drops
    /// repeats, an id used twice within a tree would lower its count.
    /// </summary>
    private static HashSet<int> Ids(SceneObject root)
    {
        var ids = new HashSet<int>();
        root.Walk(o =>
        {
            ids.Add(o.InstanceId);
            foreach (var c in o.GetComponents<Component>()) ids.Add(c.InstanceId);
        });
        return ids;
    }
}
