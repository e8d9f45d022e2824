namespace OrvFramework;

/// <summary>
/// An ordered list that stays safe to walk while its entries add or remove entries: an entry
/// removed before the walk reaches it is skipped, one appended during the walk is reached in the
/// same walk. Removal during a walk leaves a hole that is closed when the outermost walk ends.
/// Main thread only.
/// </summary>
public sealed class WalkList<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private int _holes;

    /// <summary>Live entries (holes not counted).</summary>
    public int Count => _items.Count - _holes;

    /// <summary>Appends <paramref name="item"/>; duplicates are kept and called once each.</summary>
    public void Add(T item) => _items.Add(item);

    /// <summary>Removes the first entry equal to <paramref name="item"/>; false when none is.</summary>
    public bool Remove(T item)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var entry = _items[i];
            if (entry is null || !entry.Equals(item)) continue;
            if (_walking > 0)
            {
                _items[i] = null;
                _holes++;
            }
            else _items.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>True when an entry equal to <paramref name="item"/> is in the list.</summary>
    public bool Contains(T item)
    {
        foreach (var entry in _items)
            if (entry is not null && entry.Equals(item)) return true;
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on each live entry in order; an exception ends the walk and propagates.</summary>
    public void Walk(Action<T> call)
    {
        _walking++;
        try
        {
            // Count is re-read each turn so entries appended by a call are reached too.
            for (var i = 0; i < _items.Count; i++)
                if (_items[i] is { } entry) call(entry);
        }
        finally
        {
            if (--_walking == 0) Compact();
        }
    }

    /// <summary>The same walk with a state argument, so hot callers need no closure.</summary>
    public void Walk<TState>(TState state, Action<TState, T> call)
    {
        _walking++;
        try
        {
            for (var i = 0; i < _items.Count; i++)
                if (_items[i] is { } entry) call(state, entry);
        }
        finally
        {
            if (--_walking == 0) Compact();
        }
    }

    /// <summary>A snapshot of the live entries, in order.</summary>
    public T[] ToArray()
    {
        var result = new List<T>(Count);
        foreach (var entry in _items)
            if (entry is not null) result.Add(entry);
        return result.ToArray();
    }

    /// <summary>Drops every entry; a walk in progress ends after its current call.</summary>
    public void Clear()
    {
        if (_walking > 0)
        {
            for (var i = 0; i < _items.Count; i++)
                if (_items[i] is not null)
                {
                    _items[i] = null;
                    _holes++;
                }
        }
        else
        {
            _items.Clear();
            _holes = 0;
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        _items.RemoveAll(static e => e is null);
        _holes = 0;
    }
}
