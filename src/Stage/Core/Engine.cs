namespace Stage;

/// <summary>
/// One running instance of the engine: its clock, main-thread queue, scheduler, log, scenes and
/// services. A host owns it and drives its player loop. Objects created on a thread belong to
/// the engine that is current on that thread.
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? _current;

    public Engine()
    {
        Log = new EngineLog(() => Time.FrameCount);
        MakeCurrent();
        Scenes = new SceneManager(this);
        Loop = new PlayerLoop(this);
        Loop.AddSystem(LoopPhase.Input, Input);
        Render = new Stage.Rendering.RenderSystem();
        Loop.AddSystem(LoopPhase.Draw, Render);
    }

    /// <summary>The engine of this thread; throws when no engine has been made current.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The engine of this thread, or null.</summary>
    public static Engine? CurrentOrNull => _current;

    /// <summary>Makes this engine the one new objects on this thread belong to.</summary>
    public void MakeCurrent() => _current = this;

    public EngineTime Time { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public Scheduler Scheduler { get; } = new();

    public EngineLog Log { get; }

    public SceneManager Scenes { get; }

    /// <summary>The screen being drawn; hosts set its size.</summary>
    public Stage.Rendering.ScreenInfo Screen { get; } = new();

    /// <summary>The draw phase: layers (world, canvases) fill the draw list, the host's target shows it.</summary>
    public Stage.Rendering.RenderSystem Render { get; }

    private Stage.Platform.PlatformServices? _platform;

    internal Func<Stage.Platform.PlatformServices>? PlatformFactory { get; set; }

    /// <summary>Settings, credentials, device identity, language, clipboard, quit; built on first use by the host.</summary>
    public Stage.Platform.PlatformServices Platform =>
        _platform ??= PlatformFactory?.Invoke() ?? throw new InvalidOperationException("No host provides platform services.");

    /// <summary>Keyboard, pointer and text input of this frame.</summary>
    public Stage.Input.InputSystem Input { get; } = new();

    internal PlayerLoop Loop { get; }

    private Stage.Net.WebClient? _web;

    /// <summary>Web requests of this engine over one shared HTTP client; completions arrive on the main thread.</summary>
    public Stage.Net.WebClient Web => _web ??= new Stage.Net.WebClient(MainThread, Log);

    /// <summary>Releases what the engine holds open (the HTTP client, the sound device, the fonts). Hosts call this last.</summary>
    public void Shutdown()
    {
        _web?.Dispose();
        _web = null;
        _audio?.Dispose();
        _audio = null;
        _fonts?.Dispose();
        _fonts = null;
    }

    /// <summary>Plugs an engine system (tweens, layout, drawing) into the frame at <paramref name="phase"/>.</summary>
    public void AddSystem(LoopPhase phase, ILoopSystem system) => Loop.AddSystem(phase, system);

    public void RemoveSystem(LoopPhase phase, ILoopSystem system) => Loop.RemoveSystem(phase, system);

    /// <summary>Runs one frame of the player loop that took <paramref name="realDeltaSeconds"/>. Hosts call this.</summary>
    public void RunFrame(double realDeltaSeconds) => Loop.RunFrame(realDeltaSeconds);

    /// <summary>Calls OnApplicationQuit on every live behaviour. Hosts call this once before shutting down.</summary>
    public void NotifyQuit() => Loop.NotifyQuit();
}
