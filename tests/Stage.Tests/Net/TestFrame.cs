namespace Stage.Tests.Net;

/// <summary>Stands in for the player loop: one call runs what a frame start would run.</summary>
internal sealed class TestFrame
{
    public MainThreadQueue Queue { get; } = new();

    public Scheduler Scheduler { get; } = new();

    public EngineLog Log { get; } = new();

    public double Now { get; private set; }

    public List<Exception> Errors { get; } = new();

    /// <summary>Advances the fake clock by <paramref name="seconds"/>, then drains the queue and runs due actions.</summary>
    public void Advance(double seconds = 0)
    {
        Now += seconds;
        Queue.Drain(Errors.Add);
        Scheduler.RunDue(Now, Errors.Add);
    }

    /// <summary>Waits in real time until something is posted; the bound only guards against a hang.</summary>
    public void WaitForPost()
    {
        Assert.True(SpinWait.SpinUntil(() => Queue.HasQueued, TimeSpan.FromSeconds(15)), "Nothing was posted to the main thread.");
    }

    /// <summary>Waits for the request's completion to be posted, checks it is held back until drained, then drains.</summary>
    public void Finish(AsyncOperation operation)
    {
        WaitForPost();
        Assert.False(operation.IsDone);
        Advance();
        Assert.True(operation.IsDone);
        Assert.Empty(Errors);
    }
}
