using System.Collections.Concurrent;

namespace Stage;

/// <summary>
/// Work posted from any thread and run on the main thread at the start of the next frame,
/// before the fixed steps. Callbacks of web requests and of the radio arrive through it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _pending;

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Number of operations in flight that will post back (see <see cref="BeginWork"/>).</summary>
    public int PendingWork => Volatile.Read(ref _pending);

    /// <summary>
    /// Marks background work that will post its result here. The headless host waits for such work
    /// (bounded in real time) before advancing its clock, so runs do not depend on machine speed.
    /// Dispose the token once the result has been posted.
    /// </summary>
    public IDisposable BeginWork()
    {
        Interlocked.Increment(ref _pending);
        return new WorkToken(this);
    }

    /// <summary>True when something has been posted and not yet run.</summary>
    public bool HasQueued => !_queue.IsEmpty;

    /// <summary>Runs everything queued so far; work posted while draining waits for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { onError(e); }
        }
    }

    private sealed class WorkToken(MainThreadQueue owner) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref owner._pending);
        }
    }
}
