/*
 * Exercises AssetStore against the fixture folder or a temporary one: caching, async requests,
 * failed loads, refused paths, swapped importers and templates. Each test creates its own Engine,
 * so the warnings it reads from the log come from its own loads. Synchronous loads can be checked
 * at once, but an async request needs Frames.Next first, which waits for background work to drain
 * and then runs a frame. Failures are expected as a null result plus a logged warning, not as an
 * exception.
 */
using Stage.Assets;
using Stage.Audio;
using Stage.Templates;

namespace Stage.Tests.Assets;

public class AssetStoreTests
{
    [Fact]
    public void Sync_loads_each_kind_and_caches_per_path_and_kind()
    {
        // The log belongs to this engine, so the zero-warnings check at the end covers every load
        // in the test.
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);

        var texture = store.Load<Texture>("Art/dot.png")!;
        var sprite = store.Load<Sprite>("Art/dot.png")!;
        var clip = store.Load<AudioClip>("Sounds/click.wav")!;
        var text = store.Load<TextAsset>("Text/notes.txt")!;
        // Art/dot.png is now loaded as three kinds. The cache must keep them apart by kind as well
        // as path, or this call would meet a Texture where BytesAsset is wanted.
        var bytes = store.Load<BytesAsset>("Art/dot.png")!;

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Same(texture, sprite.Texture); // the sprite shares the cached texture
        Assert.Equal(new TextureRect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(("click", 0.01f), (clip.Name, clip.Length));
        Assert.Equal("Pad practice notes.\n", text.Text);
        Assert.Equal(texture.Bytes, bytes.Bytes);
        Assert.Same(texture, store.Load<Texture>("Art/dot.png"));
        Assert.Same(store.Load<Template>("Prefabs/Row.yaml"), store.Load<Template>("Prefabs/Row.yaml"));

        // Unloading works by path: the texture is rebuilt as a new instance, while the text under
        // another path stays cached until Clear.
        store.Unload("Art/dot.png");
        Assert.NotSame(texture, store.Load<Texture>("Art/dot.png"));
        Assert.Same(text, store.Load<TextAsset>("Text/notes.txt"));
        store.Clear();
        Assert.NotSame(text, store.Load<TextAsset>("Text/notes.txt"));
        Assert.Equal(0, Frames.Warnings(engine));
    }

    [Fact]
    public void Async_loads_complete_only_after_a_frame()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);
        // Starts at -1, which no frame count equals, so a callback that never ran can't pass for
        // one that ran in frame 1.
        var completedInFrame = -1;

        var request = store.LoadAsync<Sprite>("Art/icon.svg");
        request.Completed += _ => completedInFrame = engine.Time.FrameCount;
        // Must hold even if the background work has already finished, because completion is
        // delivered by a frame and not by the loading thread.
        Assert.False(request.IsDone);
        Frames.Next(engine);

        Assert.True(request.IsDone);
        Assert.Equal(1, completedInFrame);
        Assert.Equal((64, 32), (request.Asset!.Texture.Width, request.Asset.Texture.Height));
        Assert.Equal(0, engine.MainThread.PendingWork);

        // A cached asset still arrives in a later frame, and is the cached instance.
        var again = store.LoadAsync<Sprite>("Art/icon.svg");
        Assert.False(again.IsDone);
        Frames.Next(engine);
        Assert.Same(request.Asset, again.Asset);
    }

    /// <summary>
    /// Each row holds a label, a load to try and a piece of the warning it must log. The load takes
    /// the store as an argument because the rows are built before the test has one. The throwing
    /// importer row registers its importer on that store first, and the exception's message must
    /// end up in the warning.
    /// </summary>
    public static TheoryData<string, Func<AssetStore, object?>, string> Failures => new()
    {
        { "missing file", s => s.Load<Texture>("Art/none.png"), "asset not found: Art/none.png" },
        { "yaml as audio", s => s.Load<AudioClip>("Prefabs/Row.yaml"), "could not be loaded as AudioClip" },
        { "yaml as texture", s => s.Load<Texture>("Prefabs/Row.yaml"), "could not be loaded as Texture" },
        { "text as wav", s => s.Load<AudioClip>("Fake.wav"), "could not be loaded as AudioClip" },
        { "png as template", s => s.Load<Template>("Art/dot.png"), "could not be loaded as Template: Art/dot.png" },
        { "no importer", s => s.Load<string>("Text/notes.txt"), "no importer for String" },
        { "throwing importer", s => { s.RegisterImporter<TextAsset>((_, _) => throw new InvalidDataException("bad")); return s.Load<TextAsset>("Text/notes.txt"); }, "could not be loaded as TextAsset: bad" },
        { "async missing", s => Async(s, s.LoadAsync<Texture>("Art/none.png")), "asset not found: Art/none.png" },
        { "async wrong kind", s => Async(s, s.LoadAsync<AudioClip>("Prefabs/Row.yaml")), "could not be loaded as AudioClip" },
    };

    /// <summary>
    /// Runs each failing load on a fresh store over a copy of the fixtures, so a row that replaces
    /// an importer can't affect the next one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_loads_give_null_and_one_warning(string what, Func<AssetStore, object?> load, string warning)
    {
        var engine = new Engine();
        // Fake.wav has a sound's extension but holds text, so it gets past the file lookup and
        // fails in decoding.
        using var folder = new AssetFolder().With("Fake.wav", "not a sound");
        CopyFixtures(folder);
        var store = folder.Store(engine);

        var result = load(store);

        Assert.True(result is null, what);
        var warnings = engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // Exactly one warning per failed load, so a failure reported by both the importer and the
        // store would break this.
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0].Text);
    }

    /// <summary>
    /// Covers parent steps, rooted and drive paths, backslashes, "." and empty segments, an empty
    /// path and a trailing newline. Some rows, such as Art\dot.png, would stay inside the folder
    /// but are still refused, because only the plain forward-slash form is accepted.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Art/../../secret.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("Art\\dot.png")]
    [InlineData("./Text/notes.txt")]
    [InlineData("Text//notes.txt")]
    [InlineData("")]
    [InlineData("Text/notes.txt\n")]
    public void Paths_that_could_leave_the_asset_folder_are_refused(string path)
    {
        var engine = new Engine();
        using var folder = new AssetFolder().With("Text/notes.txt", "inside");
        // Puts a real file one level above the store's root, so "../secret.txt" points at
        // something that exists. The null result then has to come from the refusal and not from a
        // missing file.
        File.WriteAllText(Path.Combine(folder.Outer, "secret.txt"), "outside");
        var store = folder.Store(engine);

        Assert.Null(store.Load<TextAsset>(path));
        Assert.Null(store.Load<BytesAsset>(path));
        var request = store.LoadAsync<TextAsset>(path);
        Frames.Next(engine);

        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
        // Three refusals are expected: two synchronous loads and one async load, which must still
        // complete, with a null asset.
        Assert.Equal(3, engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("asset path refused")));
        // Matters for the row ending in a newline: a path echoed raw into the warning would split
        // the log entry.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Text.Contains('\n'));
    }

    [Fact]
    public void An_importer_can_be_replaced_without_touching_the_store()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);
        // This importer ignores the content and reports 512 by 256, so even a text file loads as a
        // texture. The sprite below gets height 256 instead of the image's real 2, which shows
        // that sprites are built through the registered Texture importer.
        store.RegisterImporter<Texture>((path, bytes) => new Texture(path, bytes, 512, 256));

        Assert.Equal(512, store.Load<Texture>("Text/notes.txt")!.Width);
        Assert.Equal(256, store.Load<Sprite>("Art/dot.png")!.Rect.Height);
    }

    [Fact]
    public void Instantiate_builds_a_template_under_a_parent()
    {
        var engine = new Engine();
        var store = TestAssets.Fixtures(engine);
        var parent = new SceneObject("Parent", engine, null);

        var row = store.Instantiate("Prefabs/Row.yaml", parent.Transform)!;

        Assert.Equal("Parent/Row", row.Path);
        Assert.True(row.ActiveInHierarchy);
        Assert.Null(store.Instantiate("Prefabs/None.yaml"));
        // A scene file exists but isn't a template to instantiate, so the result is null and the
        // log hints at loading it as a scene.
        Assert.Null(store.Instantiate("Scenes/Launch.yaml"));
        Assert.True(engine.Log.Contains("load it as a scene"));
    }

    /// <summary>
    /// Turns an async load into the same shape as a synchronous one, so both kinds of row share one
    /// test. One frame must be enough to finish the request, even a failing one.
    /// </summary>
    private static object? Async<T>(AssetStore store, AssetRequest<T> request) where T : class
    {
        Frames.Next(store.Engine);
        Assert.True(request.IsDone);
        return request.Asset;
    }

    private static void CopyFixtures(AssetFolder folder)
    {
        // Relative paths are rewritten with forward slashes so the copies have the same names on
        // each platform, and bytes are copied raw so images and sounds stay intact.
        foreach (var file in Directory.GetFiles(TestAssets.FixtureRoot, "*", SearchOption.AllDirectories))
            folder.With(Path.GetRelativePath(TestAssets.FixtureRoot, file).Replace('\\', '/'), File.ReadAllBytes(file));
    }
}
