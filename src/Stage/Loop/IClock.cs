namespace Stage;

/// <summary>A source of seconds: the engine clock, or a playing track's position.</summary>
public interface IClock
{
    /// <summary>The clock's time in seconds.</summary>
    double CurrentTime { get; }

    /// <summary>True while the time moves on.</summary>
    bool IsRunning { get; }
}

/// <summary>A clock whose time changes only in <see cref="ProcessFrame"/>, so every reader sees one value in a frame.</summary>
public interface IFrameBasedClock : IClock
{
    /// <summary>Seconds the clock moved in the last <see cref="ProcessFrame"/>.</summary>
    double ElapsedFrameTime { get; }

    /// <summary>Takes the clock's time for this frame.</summary>
    void ProcessFrame();
}
