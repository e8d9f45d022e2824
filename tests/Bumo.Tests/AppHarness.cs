using Stage;
using Stage.Ble;
using Stage.Hosts;
using Stage.Templates;
using Stage.Testing;

namespace OrvFramework.Tests;

/// <summary>
/// The app on a headless host: the packaged assets of the test output, the app's components
/// registered with the template registry, the build list loaded and (by default) the launch scene
/// opened. Disposing quits the app, destroys its scenes (so the components shut down) and forgets
/// GameEntry's static state.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public const string BuildListPath = "Scenes/BuildList.yaml";

    /// <param name="launch">Open the launch scene at once.</param>
    /// <param name="assetsDir">Another asset folder than the packaged one (a test's own copy with extra files).</param>
    /// <param name="flow">Start the launch flow (its init call goes out in the first frame); off, the procedure machine is not built.</param>
    /// <param name="dataDir">The persistent data folder; a second harness on the same folder is the program's next start.</param>
    public AppHarness(bool launch = true, string? assetsDir = null, bool flow = false, string? dataDir = null)
    {
        GameEntry.ResetForTests();
        Host = new HeadlessHost(new HostOptions { AssetsDir = assetsDir ?? AssetsDir, DataDir = dataDir });
        Host.Assets.Registry.RegisterAssembly(typeof(GameEntry).Assembly);
        Air = new SimulatedAir(Host.Engine);
        Engine.Bluetooth = new SimulatedCentral(Air);
        BuildList.Load(Host.Assets, BuildListPath);
        Driver = new TestDriver(Host);
        if (launch) Launch = Engine.Scenes.LoadScene(0) ?? throw new InvalidOperationException("The launch scene failed to load: " + LogText);
        if (launch && !flow) Driver.Find("GameEntry/Procedure").GetComponent<ProcedureComponent>()!.InitOnStart = false;
    }

    /// <summary>The app's packaged assets as copied to the test output.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "Assets");

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public TestDriver Driver { get; }

    /// <summary>The simulated radio the app's Bluetooth central is on; add a virtual pad to it to have a device.</summary>
    public SimulatedAir Air { get; }

    public Scene? Launch { get; }

    /// <summary>Every buffered log line, one per line.</summary>
    public string LogText => string.Join("\n", Engine.Log.Entries.Select(e => e.Text));

    /// <summary>
    /// Points the launch scene's HTTP component at <paramref name="baseUrl"/>; call before the first
    /// step, since the launch procedure sends its init call in that frame.
    /// </summary>
    public AppHarness UseService(string baseUrl)
    {
        var http = Driver.Find("GameEntry/Http").GetComponent<HttpComponent>()!;
        http.TestWebAccountUrl = baseUrl;
        http.IsTest = true;
        return this;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Ends the run as the program does: quit first, then the scenes go.</summary>
    public void Dispose()
    {
        Host.Dispose();
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjectsSnapshot()) StageObject.DestroyImmediate(root);
        GameEntry.ResetForTests();
    }
}
