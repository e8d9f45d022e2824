namespace Stage;

/// <summary>
/// Actions due at a point of unscaled engine time, run on the main thread at the start of the
/// frame in which that time is reached. The simulated radio delivers through it, so its latency
/// is counted on the engine clock and runs are the same on any machine.
/// </summary>
public sealed class Scheduler
{
    private readonly PriorityQueue<Action, (double Due, long Seq)> _queue = new();
    private readonly object _lock = new();
    private long _seq;
    private double _now;

    /// <summary>Runs <paramref name="action"/> once at least <paramref name="delaySeconds"/> of unscaled time have passed. Safe from any thread.</summary>
    public void After(double delaySeconds, Action action)
    {
        lock (_lock) _queue.Enqueue(action, (_now + Math.Max(0, delaySeconds), _seq++));
    }

    /// <summary>Runs <paramref name="action"/> once unscaled time reaches <paramref name="due"/>; a time already past runs in the next frame, still reporting <paramref name="due"/> as its moment. Safe from any thread.</summary>
    public void At(double due, Action action)
    {
        lock (_lock) _queue.Enqueue(action, (due, _seq++));
    }

    /// <summary>Earliest due time of a scheduled action, or null when none is waiting.</summary>
    public double? NextDue
    {
        get { lock (_lock) return _queue.TryPeek(out _, out var p) ? p.Due : null; }
    }

    /// <summary>Runs every action due at or before <paramref name="now"/>, in due order, then ties in order of scheduling.</summary>
    internal void RunDue(double now, Action<Exception> onError, EngineTime? time = null)
    {
        while (true)
        {
            Action? action;
            double due;
            lock (_lock)
            {
                _now = now;
                if (!_queue.TryPeek(out action, out var p) || p.Due > now) return;
                _queue.Dequeue();
                due = p.Due;
            }
            // An action knows when it was due (a radio message's arrival), not only the frame that ran it.
            if (time is not null) time.RunningDue = due;
            try { action(); }
            catch (Exception e) { onError(e); }
            finally { if (time is not null) time.RunningDue = null; }
        }
    }
}
