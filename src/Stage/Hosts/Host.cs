using Stage.Assets;
using Stage.Platform;
using Stage.Templates;

namespace Stage.Hosts;

/// <summary>
/// Owns an engine and drives its player loop. The window host and the headless host share this
/// loop; they differ only in where time, input, drawing and sound come from.
/// </summary>
public abstract class Host : IDisposable, IApplicationControl
{
    private bool _quitNotified;

    protected Host(HostOptions options)
    {
        Options = options;
        Engine = new Engine();
        // Built on first use: the data folder and the credential probe cost only those who need them.
        Engine.PlatformFactory = () => PlatformServices.Create(DataDir, Engine.Log, Clipboard, this, options.AppName);
        Engine.Assets = new AssetStore(options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Assets"), Engine);
        InstallImporters(Engine.Assets);
        Engine.Scenes.Source = new TemplateSceneSource(Engine.Assets);
        // Before a window host opens its window, so the pictures decode while it does.
        foreach (var path in options.PrefetchPicturesOf) Engine.Assets.PrefetchPicturesOf(path);
    }

    /// <summary>
    /// Gives a store the importers a host's store has: decoded art, sounds and templates. The
    /// store knows none of them itself, so the asset layer depends on no subsystem that uses it.
    /// </summary>
    public static void InstallImporters(AssetStore store)
    {
        Stage.Art.StageArt.Install(store);
        Stage.Audio.StageAudio.Install(store);
        StageTemplates.Install(store);
    }

    /// <summary>The packaged assets of this host's engine.</summary>
    public AssetStore Assets => Engine.Assets!;

    /// <summary>The data folder the platform services will use; null means the platform default.</summary>
    protected virtual string? DataDir => Options.DataDir;

    /// <summary>The clipboard of this host.</summary>
    public abstract IClipboard Clipboard { get; }

    public HostOptions Options { get; }

    public Engine Engine { get; }

    /// <summary>Set once something asked the program to end (a quit call, the window closing).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exit code the program will return; a failed script sets it non-zero.</summary>
    public int ExitCode { get; set; }

    void IApplicationControl.Quit() => Quit();

    /// <summary>Asks the host to end after the current frame.</summary>
    public void Quit(int? exitCode = null)
    {
        if (exitCode is { } code) ExitCode = code;
        QuitRequested = true;
    }

    /// <summary>Saves a PNG of the window at the end of this frame; false with the reason when the host cannot.</summary>
    public virtual bool TryScreenshot(string file, out string? problem)
    {
        problem = "this host has no window";
        return false;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    protected void Frame(double deltaSeconds) => Engine.RunFrame(deltaSeconds);

    /// <summary>Calls OnApplicationQuit once, then releases the host's resources.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Hosts release their own resources here after calling the base, which ends the engine.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (_quitNotified) return;
        _quitNotified = true;
        Engine.MakeCurrent();
        Engine.NotifyQuit();
        Engine.Shutdown();
    }
}

/// <summary>Settings every host takes.</summary>
public sealed record HostOptions
{
    /// <summary>Persistent data folder; null means the platform's default for the app.</summary>
    public string? DataDir { get; init; }

    /// <summary>Folder of the packaged assets; null means "Assets" next to the program.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>Application name used for the default data folder.</summary>
    public string AppName { get; init; } = "Bumo";

    /// <summary>Frame length of the headless host in seconds.</summary>
    public double HeadlessFrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>
    /// Templates, scenes or build lists (for their launch scene) whose pictures are decoded on a
    /// worker from the moment the host is made, while it opens its window and before they are built.
    /// </summary>
    public IReadOnlyList<string> PrefetchPicturesOf { get; init; } = [];

    /// <summary>Longest real time the headless clock waits for background work before a frame.</summary>
    public TimeSpan PendingWorkWait { get; init; } = TimeSpan.FromSeconds(60);
}
