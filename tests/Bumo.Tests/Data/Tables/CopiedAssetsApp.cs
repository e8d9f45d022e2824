/*
 * Runs the app headless on a temporary asset folder that tests can alter. The constructor copies
 * the packaged files, the table methods read, overwrite or delete files under DataTables, and
 * Start boots the host on the result. Host and LogText throw until Start has run. GameEntry is
 * reset both before the start and on dispose, because its static state would otherwise carry over
 * into the next test.
 */
using Stage.Hosts;
using Stage.Templates;

namespace OrvFramework.Tests.Data.Tables;

/// <summary>
/// The launch scene over a private copy of the packaged assets, so a test can damage or remove
/// table files before the app starts. The copy is deleted on dispose.
/// </summary>
internal sealed class CopiedAssetsApp : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("bumo-assets-").FullName;
    private HeadlessHost? _host;

    public CopiedAssetsApp()
    {
        foreach (var file in Directory.EnumerateFiles(AppHarness.AssetsDir, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as Localization, which table names refer to.
            var target = Path.Combine(_assets, Path.GetRelativePath(AppHarness.AssetsDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Start the app first.");

    public string LogText => string.Join("\n", Host.Engine.Log.Entries.Select(e => e.Text));

    private string TablePath(string table) => Path.Combine(_assets, "DataTables", table + ".bytes");

    public byte[] ReadTable(string table) => File.ReadAllBytes(TablePath(table));

    public void WriteTable(string table, byte[] bytes) => File.WriteAllBytes(TablePath(table), bytes);

    public void DeleteTable(string table) => File.Delete(TablePath(table));

    /// <summary>Opens the launch scene and runs its first frame.</summary>
    public void Start()
    {
        GameEntry.ResetForTests();
        _host = new HeadlessHost(new HostOptions { AssetsDir = _assets });
        _host.Assets.Registry.RegisterAssembly(typeof(GameEntry).Assembly);
        // Scene 0 is an index into the build list, so the list has to be loaded first.
        BuildList.Load(_host.Assets, AppHarness.BuildListPath);
        _ = _host.Engine.Scenes.LoadScene(0) ?? throw new InvalidOperationException("The launch scene failed to load.");
        _host.Step();
    }

    public void Dispose()
    {
        // A test may fail before Start, in which case only the reset and the folder removal
        // remain.
        if (_host is not null)
        {
            _host.Dispose();
            foreach (var scene in _host.Engine.Scenes.LoadedScenes.ToArray())
                foreach (var root in scene.RootObjectsSnapshot()) Stage.StageObject.DestroyImmediate(root);
        }
        GameEntry.ResetForTests();
        Directory.Delete(_assets, recursive: true);
    }
}
