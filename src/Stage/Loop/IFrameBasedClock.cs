namespace Stage;

/// <summary>A clock whose time changes only in <see cref="ProcessFrame"/>, so every reader sees one value in a frame.</summary>
public interface IFrameBasedClock : IClock
{
    /// <summary>Seconds the clock moved in the last <see cref="ProcessFrame"/>.</summary>
    double ElapsedFrameTime { get; }

    /// <summary>Takes the clock's time for this frame.</summary>
    void ProcessFrame();
}
