namespace Stage;

/// <summary>A source of seconds: the engine clock, or a playing track's position.</summary>
public interface IClock
{
    /// <summary>The clock's time in seconds.</summary>
    double CurrentTime { get; }

    /// <summary>True while the time moves on.</summary>
    bool IsRunning { get; }
}
