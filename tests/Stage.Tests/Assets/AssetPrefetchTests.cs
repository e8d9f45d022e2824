/*
 * Checks that prefetching changes when assets are read but not what a later Load returns or logs.
 * Prefetch takes a path or a finder delegate and works in the background; Load then takes over
 * that result, waiting if it is not ready. Several tests run the same loads in a second store or
 * host without prefetching and compare the two. The later tests cover TemplatePrefetch, which
 * finds the pictures a scene refers to, and the host option that uses it.
 */
using SkiaSharp;
using Stage.Assets;
using Stage.Hosts;
using Stage.Templates;
using Stage.Tests.Art;

namespace Stage.Tests.Assets;

public class AssetPrefetchTests
{
    private static readonly byte[] _svg = ArtFiles.Svg("<rect x=\"2\" y=\"2\" width=\"30\" height=\"10\" fill=\"#F47B3C\"/>");

    private static readonly byte[] _png = ArtFiles.Encode(SKEncodedImageFormat.Png, 3, 2, (x, y) => new SKColor((byte)(x * 80), (byte)(y * 200), 40, 255));

    [Fact]
    public void A_prefetched_picture_is_the_one_a_load_on_demand_makes_and_sprites_share_it()
    {
        using var folder = new AssetFolder().With("Art/a.svg", _svg).With("Art/b.png", _png);
        // Same folder but a separate store and engine, so nothing is shared with the prefetching
        // side and its results can serve as the expected ones.
        var onDemand = ArtImportTests.Installed(folder, new Engine());
        var engine = new Engine();
        var prefetching = ArtImportTests.Installed(folder, engine);

        prefetching.Prefetch(() => [("Art/a.svg", typeof(Texture)), ("Art/b.png", typeof(Texture))]);
        // One worker in order: with the second picture in, the first was read. Its sprite is made
        // from what that prefetch read, not from a second read of the file.
        var second = prefetching.Load<Texture>("Art/b.png");
        var moved = Path.Combine(folder.Outer, "a.svg");
        // With the file gone from the asset root, a load that went back to disk would fail, so a
        // sprite here must come from the prefetched data.
        File.Move(Path.Combine(folder.Root, "Art/a.svg"), moved);
        var fromPrefetch = prefetching.Load<Sprite>("Art/a.svg");
        // Put back before the loop, because the on-demand store has not read this file yet.
        File.Move(moved, Path.Combine(folder.Root, "Art/a.svg"));
        Assert.NotNull(fromPrefetch);

        foreach (var path in new[] { "Art/a.svg", "Art/b.png" })
        {
            var expected = onDemand.Load<Sprite>(path)!;
            var sprite = prefetching.Load<Sprite>(path)!;
            Assert.Same(prefetching.Load<Texture>(path), sprite.Texture);
            if (path == "Art/b.png") Assert.Same(second, sprite.Texture);
            Assert.Equal(expected.GetType(), sprite.GetType());
            Assert.Equal(expected.Texture.GetType(), sprite.Texture.GetType());
            Assert.Equal((expected.Texture.Width, expected.Texture.Height, expected.Rect), (sprite.Texture.Width, sprite.Texture.Height, sprite.Rect));
            // At 80x40 the SVG is drawn at twice its nominal 40x20, so this compares real rasters;
            // the PNG gives its own 3x2 pixels.
            var (want, got) = (expected.Texture.ResolveFor(80, 40), sprite.Texture.ResolveFor(80, 40));
            Assert.Equal((want.Width, want.Height), (got.Width, got.Height));
            Assert.Equal(want.Pixels, got.Pixels);
        }
        Assert.Empty(engine.Log.Entries);
    }

    [Fact]
    public void A_load_asked_before_the_worker_is_done_waits_for_it_and_imports_once()
    {
        using var folder = new AssetFolder().With("Text/slow.txt", "slow");
        var engine = new Engine();
        var store = folder.Store(engine);
        // Holds the importer back so that Load is sure to be called while the import is
        // unfinished, as long as that happens within the timer's 100 ms.
        var gate = new ManualResetEventSlim();
        var calls = new List<int>();
        store.RegisterImporter((path, bytes) =>
        {
            // Locked because the importer may run on another thread than the test.
            lock (calls) calls.Add(Environment.CurrentManagedThreadId);
            // The limit lets the importer carry on if the gate is never opened, so a failure
            // cannot hang the run.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new TextAsset(path, System.Text.Encoding.UTF8.GetString(bytes));
        }, offMainThread: true);

        store.Prefetch<TextAsset>("Text/slow.txt");
        // Opens the gate once, from a pool thread, since the test's own thread is by then blocked
        // inside Load.
        using var release = new Timer(_ => gate.Set(), null, 100, Timeout.Infinite);
        var text = store.Load<TextAsset>("Text/slow.txt");

        Assert.Equal("slow", text?.Text);
        Assert.Same(text, store.Load<TextAsset>("Text/slow.txt"));
        // One call in all: neither the waiting load nor the repeated one imported again. The
        // thread differs from the test's, so the worker did it.
        var thread = Assert.Single(calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Without_leave_to_run_off_the_main_thread_only_the_file_is_read_ahead()
    {
        using var folder = new AssetFolder().With("Text/a.txt", "a");
        var store = folder.Store(new Engine());
        var threads = new List<int>();
        // Registered without offMainThread, so the importer must run inside Load, on the caller's
        // thread, and only once.
        store.RegisterImporter((path, bytes) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            return new TextAsset(path, System.Text.Encoding.UTF8.GetString(bytes));
        });

        store.Prefetch<TextAsset>("Text/a.txt");

        Assert.Equal("a", store.Load<TextAsset>("Text/a.txt")?.Text);
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void A_prefetch_that_fails_or_is_unloaded_changes_nothing_a_load_does()
    {
        using var folder = new AssetFolder().With("Art/bad.svg", "<svg").With("Text/a.txt", "old");
        var engine = new Engine();
        var store = ArtImportTests.Installed(folder, engine);

        store.Prefetch<Texture>("Art/bad.svg");
        store.Prefetch<Texture>("Art/missing.svg");
        // An exception from the finder must neither reach the caller nor add anything to the log.
        store.Prefetch(() => throw new InvalidOperationException("a finder that breaks"));
        Assert.Null(store.Load<Texture>("Art/bad.svg"));
        Assert.Null(store.Load<Texture>("Art/missing.svg"));
        var unprefetched = new Engine();
        var plain = ArtImportTests.Installed(folder, unprefetched);
        Assert.Null(plain.Load<Texture>("Art/bad.svg"));
        Assert.Null(plain.Load<Texture>("Art/missing.svg"));
        // Same levels, texts and order as the store without prefetching, so the loads above have
        // to stay in the same sequence on both sides.
        Assert.Equal(unprefetched.Log.Entries.Select(e => (e.Level, e.Text)), engine.Log.Entries.Select(e => (e.Level, e.Text)));

        // What was read ahead is dropped with the path: the load reads the file as it is now.
        store.Prefetch<TextAsset>("Text/a.txt");
        // Unload must discard the prefetched "old" too, or the load below would return it in place
        // of the rewritten file. Clear is held to the same rule further down.
        store.Unload("Text/a.txt");
        folder.With("Text/a.txt", "new");
        Assert.Equal("new", store.Load<TextAsset>("Text/a.txt")?.Text);
        store.Prefetch<TextAsset>("Text/a.txt");
        store.Clear();
        folder.With("Text/a.txt", "newer");
        Assert.Equal("newer", store.Load<TextAsset>("Text/a.txt")?.Text);
    }

    [Fact]
    public void The_pictures_of_a_template_are_found_in_it_and_the_templates_it_nests()
    {
        // None of the pictures exist here, as only references in the YAML are looked for.
        // Form.yaml nests itself, so the search must not follow a template it has already visited.
        using var folder = new AssetFolder()
            .With("Scenes/BuildList.yaml", "# the launch scene first\nscenes:\n  - name: Launch\n    path: Scenes/Launch.yaml\n  - { name: Other, path: Scenes/Other.yaml }\n")
            .With("Scenes/Launch.yaml", """
                # a comment naming sprite:Art/commented.svg is no reference
                roots:
                  - name: Root
                    components:
                      - { type: Image, sprite: "sprite:Art/a.svg" }
                      - type: Image
                        sprite: sprite:Art/b.png   # plain scalar
                    children:
                      - template: Forms/Form.yaml
                      - name: Effect
                        components:
                          - { type: Spawner, prefab: "template:Forms/Effect.yaml" }
                """)
            .With("Scenes/Other.yaml", "roots:\n  - components:\n      - { type: Image, sprite: \"sprite:Art/other.svg\" }\n")
            .With("Forms/Form.yaml", "name: Form\ncomponents:\n  - { type: Image, sprite: \"sprite:Art/a.svg\", mask: 'texture:Art/mask.png' }\nchildren:\n  - template: Forms/Form.yaml\n")
            .With("Forms/Effect.yaml", "name: Effect\nframes: [sprite:Art/e1.svg, sprite:Art/e2.svg]\n");
        var store = folder.Store(new Engine());

        var found = TemplatePrefetch.PicturesOf(store, "Scenes/BuildList.yaml").ToList();

        // Only the first scene of the build list is followed, so other.svg is missing, as is the
        // one named in a comment. Art/a.svg appears twice because Launch and Form both use it:
        // duplicates are kept. The effect's frames are reached through the spawner's prefab
        // reference.
        Assert.Equal(["Art/a.svg", "Art/b.png", "Art/a.svg", "Art/mask.png", "Art/e1.svg", "Art/e2.svg"], found.Select(f => f.Path));
        Assert.All(found, f => Assert.Equal(typeof(Texture), f.Type));
        Assert.Empty(TemplatePrefetch.PicturesOf(store, "Scenes/Nowhere.yaml"));
    }

    [Fact]
    public void A_host_told_to_prefetch_a_scene_builds_it_as_one_that_is_not()
    {
        using var folder = new AssetFolder()
            .With("Art/a.svg", _svg)
            .With("Scenes/Launch.yaml", "roots:\n  - name: Icon\n    rect: { size: [40, 20] }\n    components:\n      - { type: Image, sprite: \"sprite:Art/a.svg\" }\n");
        // Loads the scene the same way in either host and takes the sprite from its one root
        // object; Single throws if there are more or none.
        Sprite? SpriteOf(HeadlessHost host)
        {
            var root = host.Engine.Scenes.LoadScene(host.Engine.Scenes.AddToBuild("Launch", "Scenes/Launch.yaml"))!.RootObjectsSnapshot().Single();
            return root.GetComponent<Stage.UI.Image>()!.Sprite;
        }
        using var plain = new HeadlessHost(new HostOptions { AssetsDir = folder.Root, DataDir = Path.Combine(folder.Outer, "a") });
        // Each host gets its own data directory, so neither can pick up what the other stored.
        // PrefetchPicturesOf is the only other difference between them.
        using var prefetching = new HeadlessHost(new HostOptions { AssetsDir = folder.Root, DataDir = Path.Combine(folder.Outer, "b"), PrefetchPicturesOf = ["Scenes/Launch.yaml"] });

        var (want, got) = (SpriteOf(plain)!, SpriteOf(prefetching)!);

        Assert.Equal((want.Texture.Width, want.Texture.Height, want.Rect), (got.Texture.Width, got.Texture.Height, got.Rect));
        Assert.Equal(want.Texture.ResolveFor(40, 20).Pixels, got.Texture.ResolveFor(40, 20).Pixels);
        // Entries below Warning are allowed, so the host may log ordinary messages.
        Assert.DoesNotContain(prefetching.Engine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
