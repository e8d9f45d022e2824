namespace Stage.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Width in window units (logical pixels); portrait by default and small enough for a 1080p screen.</summary>
    public int Width { get; init; } = 576;

    /// <summary>Height in window units; shrunk, keeping the shape, when the monitor is smaller.</summary>
    public int Height { get; init; } = 1024;

    public string Title { get; init; } = "Bumo";

    public bool Resizable { get; init; } = true;

    /// <summary>Waits for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Upper bound on frames per second, for displays that ignore vsync (virtual ones); 0 for none.
    /// Above any common refresh rate, so it never fights vsync.
    /// </summary>
    public int MaxFramesPerSecond { get; init; } = 240;
}

/// <summary>No window could be opened (no display); the message says why.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
