using System.Diagnostics;
using Raylib_cs;
using Stage.Hosts;
using Stage.Platform;
using Stage.Raylib.Input;
using Stage.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// The window host: the same player loop as the headless host, driven by real time, drawn on the
/// GPU, fed by the mouse and keyboard. One per process (the window library is process-wide); main
/// thread only. Closing the window asks the host to quit.
/// </summary>
public sealed partial class RaylibHost : Host
{
    private static int _open;

    private readonly RlglRenderer _renderer;
    private readonly InputPoller _input = new(new RaylibRawInput());
    private readonly List<string> _screenshots = new();
    private readonly Stopwatch _frameClock = new();
    private bool _disposed;

    private RaylibHost(HostOptions options, WindowOptions window) : base(options)
    {
        OpenWindow(window);
        _renderer = new RlglRenderer(Engine.Log);
        Engine.Render.Target = _renderer;
        SyncScreenSize();
        OpenAudio();
    }

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public static RaylibHost Open(HostOptions options, WindowOptions? window = null)
    {
        if (DisplayProbe.Problem() is { } problem) throw new WindowUnavailableException(problem);
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("A window is already open in this process.");
        try
        {
            return new RaylibHost(options, window ?? new WindowOptions());
        }
        catch
        {
            _open = 0;
            throw;
        }
    }

    public override IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>
    /// Runs one frame: reads input, runs the player loop with the real time since the last frame,
    /// draws, saves requested screenshots, shows the frame (waiting for vsync). Quits when the
    /// window was closed.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (RL.WindowShouldClose())
        {
            Quit();
            return;
        }
        // The clock starts with the first frame: loading before it is not frame time.
        var delta = _frameClock.IsRunning ? _frameClock.Elapsed.TotalSeconds : 1.0 / 60.0;
        _frameClock.Restart();

        SyncScreenSize();
        _input.Poll(Engine.Input, PixelScale());
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Frame(delta);
        SaveScreenshots();
        RL.EndDrawing();
    }

    /// <summary>Saves a PNG of the window at the end of this frame (the next one when asked between frames).</summary>
    public override bool TryScreenshot(string file, out string? problem)
    {
        if (string.IsNullOrWhiteSpace(file))
        {
            problem = "no file name";
            return false;
        }
        _screenshots.Add(file);
        problem = null;
        return true;
    }

    /// <summary>Runs OnApplicationQuit, releases GPU textures and the audio device, closes the window.</summary>
    protected override void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose(disposing);
        _renderer.Dispose();
        CloseAudio();
        RL.CloseWindow();
        _open = 0;
    }

    // The audio device of this window: the audio backend (Audio/) implements these; until then there is no sound.
    partial void OpenAudio();

    partial void CloseAudio();

    private static void OpenWindow(WindowOptions window)
    {
        // Window library chatter stays off the console; what matters is logged by the engine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.HighDpiWindow;
        if (window.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (window.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(window.Width, window.Height, window.Title);
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be created (no OpenGL?)");
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the app, not to closing the window
        RL.SetWindowMinSize(180, 320);
        FitToMonitor(window);
        WindowIcon.Apply();
        if (window.MaxFramesPerSecond > 0) RL.SetTargetFPS(window.MaxFramesPerSecond);
    }

    /// <summary>Shrinks the window, keeping its shape, when the monitor cannot show it with room for a task bar.</summary>
    private static void FitToMonitor(WindowOptions window)
    {
        var monitor = RL.GetCurrentMonitor();
        var room = RL.GetMonitorHeight(monitor) * 0.9f;
        if (room <= 0 || window.Height <= room) return;
        var scale = room / window.Height;
        RL.SetWindowSize((int)(window.Width * scale), (int)(window.Height * scale));
    }

    private void SyncScreenSize()
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        // A minimised window has no drawable area; keep the last size so layouts do not collapse.
        if (width > 0 && height > 0) Engine.Screen.SetSize(width, height);
    }

    /// <summary>Drawable pixels per window unit (above 1 on high-density screens).</summary>
    private static float PixelScale()
    {
        var units = RL.GetScreenWidth();
        return units > 0 ? (float)RL.GetRenderWidth() / units : 1f;
    }

    private void SaveScreenshots()
    {
        if (_screenshots.Count == 0) return;
        foreach (var file in _screenshots)
        {
            if (Screenshot.Save(file) is { } problem) Engine.Log.Error($"screenshot {file} not saved: {problem}");
            else Engine.Log.Info($"screenshot saved to {Path.GetFullPath(file)}");
        }
        _screenshots.Clear();
    }
}
