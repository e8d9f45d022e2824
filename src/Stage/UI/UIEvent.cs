namespace Stage.UI;

/// <summary>
/// A list of callbacks a control raises (a button's click). Listeners run in the order they were
/// added; one that throws is logged and the rest still run. Adding or removing during a call takes
/// effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly Listeners<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one registration of <paramref name="listener"/>; absent ones are ignored.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.Snapshot())
        {
            try { l(); }
            catch (Exception e) { Listeners<Action>.Report(e); }
        }
    }
}

/// <summary>A list of callbacks taking a value (a slider's new value); same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly Listeners<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.Snapshot())
        {
            try { l(value); }
            catch (Exception e) { Listeners<Action<T>>.Report(e); }
        }
    }
}

/// <summary>Listener storage whose snapshot is rebuilt only after a change, so raising an event allocates nothing.</summary>
internal sealed class Listeners<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _list = new();
    private TDelegate[] _snapshot = [];
    private bool _changed;

    public int Count => _list.Count;

    public void Add(TDelegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _list.Add(d);
        _changed = true;
    }

    public void Remove(TDelegate d)
    {
        if (_list.Remove(d)) _changed = true;
    }

    public void Clear()
    {
        _list.Clear();
        _changed = true;
    }

    public TDelegate[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _list.ToArray();
            _changed = false;
        }
        return _snapshot;
    }

    public static void Report(Exception e) =>
        Engine.CurrentOrNull?.Log.Error($"UI event listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
