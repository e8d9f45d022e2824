using Stage;

namespace Bumo.Pad;

/// <summary>The pad's own time base, in seconds.</summary>
public interface IPadClock
{
    double Now { get; }
}

/// <summary>The pad on the engine's unscaled clock.</summary>
public sealed class EngineClock(Engine engine) : IPadClock
{
    public double Now => engine.Time.UnscaledTime;
}
