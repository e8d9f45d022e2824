using System.Text;
using Stage.Assets;
using Stage.Audio;
using Stage.Templates;

namespace Stage.Tests.Assets;

/// <summary>Stores over the fixture folder or a throw-away folder, with the test components registered.</summary>
internal static class TestAssets
{
    private static readonly Lazy<TemplateRegistry> _registry = new(() =>
    {
        var r = new TemplateRegistry();
        r.RegisterAssembly(typeof(TestAssets).Assembly);
        r.RegisterNodeKey("panel", typeof(Stage.Tests.Templates.PanelTransform));
        r.RegisterNodeKey("tag", typeof(Stage.Tests.Templates.Tag));
        return r;
    });

    /// <summary>Test component types plus Stage's own.</summary>
    public static TemplateRegistry Registry => _registry.Value;

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public static AssetStore Fixtures(Engine engine) => WithImporters(new AssetStore(FixtureRoot, engine) { Registry = Registry });

    /// <summary>The sound and template importers a host installs; art stays the store's own header reader.</summary>
    public static AssetStore WithImporters(AssetStore store)
    {
        StageAudio.Install(store);
        StageTemplates.Install(store);
        return store;
    }
}

/// <summary>A temporary asset folder filled by the test; deleted on dispose.</summary>
internal sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Outer = Path.Combine(Path.GetTempPath(), "stage-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Outer, "Assets");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding <see cref="Root"/>, where tests put files a store must not reach.</summary>
    public string Outer { get; }

    public string Root { get; }

    public AssetFolder With(string path, string text) => With(path, Encoding.UTF8.GetBytes(text));

    public AssetFolder With(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public AssetStore Store(Engine engine) => TestAssets.WithImporters(new AssetStore(Root, engine) { Registry = TestAssets.Registry });

    public void Dispose()
    {
        try { Directory.Delete(Outer, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}

/// <summary>Drives frames the way the headless host does: background work posts back first, then the frame runs.</summary>
internal static class Frames
{
    public static void Next(Engine engine, int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // Generous bound: only guards against a hang, never asserts speed.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (engine.MainThread.PendingWork > 0 && DateTime.UtcNow < deadline) Thread.Sleep(1);
            engine.RunFrame(1 / 60.0);
        }
    }

    public static int Warnings(Engine engine) => engine.Log.Entries.Count(e => e.Level == LogLevel.Warning);
}
