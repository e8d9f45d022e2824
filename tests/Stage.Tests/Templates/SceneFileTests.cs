/*
 * Checks how scene files and build lists feed the engine's scene manager. BuildList.Load registers
 * names and paths, the TemplateSceneSource set as the manager's Source supplies the content, and
 * load or unload requests finish only when Frames.Next runs the engine. The tests therefore follow
 * one order: set the source, register scenes, request, advance frames, then check. Failures are
 * covered for both steps: a bad build list throws, while a bad scene file leaves the operation
 * without a scene and logs the reason.
 */
using Stage.Assets;
using Stage.Templates;
using Stage.Tests.Assets;

namespace Stage.Tests.Templates;

public class SceneFileTests
{
    /// <summary>
    /// Gives each test its own engine, with the fixture store as the scene source. The source must
    /// be in place before the first load request.
    /// </summary>
    private static (Engine, AssetStore) Setup()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);
        engine.Scenes.Source = new TemplateSceneSource(store);
        return (engine, store);
    }

    [Fact]
    public void Build_list_scenes_load_additively_by_name_and_index()
    {
        var (engine, store) = Setup();

        // Load returns the number of scenes added, and their order in the list gives the build
        // indices, here 0 for Launch and 1 for Menu.
        Assert.Equal(2, BuildList.Load(store, "Scenes/BuildList.yaml"));
        Assert.Equal(("Launch", "Menu"), (engine.Scenes.BuildName(0), engine.Scenes.BuildName(1)));

        var launch = engine.Scenes.LoadSceneAsync("Launch");
        var menu = engine.Scenes.LoadSceneAsync(1);
        // A request does no visible work until a frame has run, so the result must not be read
        // before Frames.Next.
        Assert.False(launch.IsDone);
        Frames.Next(engine);

        Assert.Equal("Launch", launch.Scene!.Name);
        Assert.Equal(1, menu.Scene!.BuildIndex);
        Assert.Equal(["GameEntry", "Overlay"], launch.Scene.RootObjectsSnapshot().Select(r => r.Name));
        Assert.Equal(["MenuPanel", "Music"], menu.Scene.RootObjectsSnapshot().Select(r => r.Name));

        // Scene paths start with a root's name and may cross roots.
        var entry = launch.Scene.RootObjectsSnapshot()[0];
        var probe = entry.GetComponent<Probe>()!;
        Assert.Same(entry.Transform.Find("UI")!.SceneObject, probe.target);
        Assert.Equal("Bumo", probe.label!.text);
        Assert.Equal(new System.Numerics.Vector2(320, 240), probe.panel!.size);
        Assert.True(probe.SawTargetInAwake);
        // Find takes a path that starts at a root name and searches the loaded scenes, here
        // reaching a node in Menu while Launch is loaded too.
        Assert.Same(menu.Scene, engine.Scenes.Find("MenuPanel/Rows/Row1")!.Scene);
        Assert.Equal("click", engine.Scenes.Find("Music")!.GetComponent<Counter>()!.clip!.Name);
    }

    [Fact]
    public void Unloading_by_name_destroys_the_roots()
    {
        var (engine, store) = Setup();
        BuildList.Load(store, "Scenes/BuildList.yaml");
        engine.Scenes.LoadSceneAsync("Launch");
        engine.Scenes.LoadSceneAsync("Menu");
        Frames.Next(engine);
        // The object is fetched before the unload, because afterwards it can no longer be found by
        // name and its destroyed state could not be checked.
        var entry = engine.Scenes.Find("GameEntry")!;

        var op = engine.Scenes.UnloadSceneAsync("Launch");
        Frames.Next(engine, 2);

        Assert.True(op.IsDone);
        Assert.True(entry.IsDestroyed);
        Assert.True(engine.Log.Contains("destroyed GameEntry"));
        Assert.Null(engine.Scenes.GetSceneByName("Launch"));
        // Menu was loaded beside Launch and has to survive its removal.
        Assert.NotNull(engine.Scenes.Find("MenuPanel"));
        Assert.False(engine.Log.Contains("destroyed MenuPanel"));
    }

    [Fact]
    public void A_bad_scene_file_fails_its_load_with_file_and_line()
    {
        using var folder = new AssetFolder().With("Scenes/Bad.yaml", "roots:\n  - name: A\n    components: [{ type: Nope }]\n");
        var engine = new Engine();
        engine.Scenes.Source = new TemplateSceneSource(folder.Store(engine));
        engine.Scenes.AddToBuild("Bad", "Scenes/Bad.yaml");
        // Gone.yaml is never written. Registering it here still works, so the missing file comes
        // to light only at load time.
        engine.Scenes.AddToBuild("Gone", "Scenes/Gone.yaml");

        var bad = engine.Scenes.LoadSceneAsync("Bad");
        var gone = engine.Scenes.LoadSceneAsync("Gone");
        Frames.Next(engine);

        // A failed load does not throw to the caller; the null scene and the log entry are the
        // only signs of it.
        Assert.Null(bad.Scene);
        Assert.Null(gone.Scene);
        Assert.True(engine.Log.Contains("Scenes/Bad.yaml:3: unknown component type 'Nope'"));
        Assert.True(engine.Log.Contains("Scenes/Gone.yaml: asset not found: Scenes/Gone.yaml"));
    }

    /// <summary>
    /// Each row holds the list's YAML, the line the error must name, counted from 1, and a part of
    /// the message.
    /// </summary>
    public static TheoryData<string, int, string> BadBuildLists => new()
    {
        { "scenes: [{ name: A, path: S.yaml }, { name: A, path: S.yaml }]\n", 1, "scene name 'A' is listed twice" },
        { "scenes:\n  - { name: A }\n", 2, "scene entry without a 'path'" },
        { "scenes:\n  - { path: S.yaml, index: 3 }\n", 2, "unknown key 'index'" },
        { "scenes:\n  - Missing.yaml\n", 2, "asset not found: Missing.yaml" },
        { "scenes:\n  - ../S.yaml\n", 2, "asset path refused" },
        { "levels: []\n", 1, "unknown key 'levels'" },
    };

    [Theory]
    [MemberData(nameof(BadBuildLists))]
    public void A_bad_build_list_adds_nothing(string yaml, int line, string reason)
    {
        using var folder = new AssetFolder().With("S.yaml", "roots: []\n").With("List.yaml", yaml);
        var engine = new Engine();

        var e = Assert.Throws<TemplateException>(() => BuildList.Load(folder.Store(engine), "List.yaml"));

        Assert.Equal(("List.yaml", line), (e.File, e.Line));
        Assert.Contains(reason, e.Message);
        // In the first case the first entry is valid on its own, so a count of 0 shows that the
        // list is checked in full before any scene is registered.
        Assert.Equal(0, engine.Scenes.BuildCount);
    }

    [Fact]
    public void A_build_list_entry_may_be_just_a_path()
    {
        using var folder = new AssetFolder().With("Scenes/Intro.yaml", "roots: []\n").With("List.yaml", "scenes: [Scenes/Intro.yaml]\n");
        var engine = new Engine();

        BuildList.Load(folder.Store(engine), "List.yaml");

        // Without a name in the entry, the file name less its folder and extension serves as the
        // scene name.
        Assert.Equal(0, engine.Scenes.BuildIndexOf("Intro"));
    }

    [Fact]
    public void Every_fixture_template_and_scene_loads_and_instantiates()
    {
        var (engine, store) = Setup();
        // Asset paths use forward slashes, so separators are normalised. BuildList.yaml is left
        // out because it is a list of scenes and not a template.
        var files = Directory.GetFiles(TestAssets.FixtureRoot, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(TestAssets.FixtureRoot, f).Replace('\\', '/'))
            .Where(f => Path.GetFileName(f) != "BuildList.yaml")
            .ToList();
        Assert.NotEmpty(files);

        foreach (var path in files)
        {
            var template = store.Templates.Load(path);
            // A scene file may have several roots and needs a scene to put them in, while a
            // template yields a single root.
            var roots = template.IsScene ? template.InstantiateScene(engine.Scenes.ActiveScene) : [template.Instantiate()];
            Assert.Equal(template.RootCount, roots.Length);
        }
        Frames.Next(engine);

        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
