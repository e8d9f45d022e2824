namespace Stage;

/// <summary>
/// Something that finishes in a later frame: a web request, an asset load, a scene load.
/// A routine can yield it and resumes in the frame after it completes.
/// Completion is always signalled on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1; 1 when done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Called once, on the main thread, when the operation finishes; at once if it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation finished and raises <see cref="Completed"/>. Main thread only.</summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
