namespace Stage.Tests.Ble;

/// <summary>
/// A fake frame loop: each frame advances a private clock by a fixed step, drains the main-thread
/// queue and runs the scheduler work due by then. Time is counted in whole frames so it never drifts.
/// </summary>
internal sealed class FrameClock(Engine engine, double step = 0.001)
{
    private long _frames;

    public double Now => _frames * step;

    /// <summary>Exceptions thrown by callbacks; a test expects none.</summary>
    public List<Exception> Exceptions { get; } = new();

    public void Frame()
    {
        _frames++;
        engine.MainThread.Drain(Exceptions.Add);
        engine.Scheduler.RunDue(Now, Exceptions.Add);
    }

    public void Advance(double seconds)
    {
        var end = _frames + (long)Math.Round(seconds / step);
        while (_frames < end) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails the test past <paramref name="maxSeconds"/> of clock time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        var end = Now + maxSeconds;
        while (!done())
        {
            Assert.True(Now < end, "condition not reached in time");
            Frame();
        }
    }
}
