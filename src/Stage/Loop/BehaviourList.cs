namespace Stage;

/// <summary>
/// Behaviours that receive one per-frame hook, in enabling order. Removal leaves a hole that is
/// closed after the walk, so a hook may disable or destroy others (or itself) safely; behaviours
/// added during a walk are first called in the next one.
/// </summary>
internal sealed class BehaviourList(HookMask hook)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        SetSlot(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        var slot = GetSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(b, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each listed behaviour present when the walk began.</summary>
    public void Walk(Action<Behaviour> call, Action<Behaviour, Exception> onError)
    {
        _walking++;
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var b = _items[i];
            if (b is null) continue;
            try { call(b); }
            catch (Exception e) { onError(b, e); }
        }
        _walking--;
        if (_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            SetSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private int GetSlot(Behaviour b) => hook switch
    {
        HookMask.Update => b.UpdateSlot,
        HookMask.FixedUpdate => b.FixedSlot,
        _ => b.LateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (hook)
        {
            case HookMask.Update: b.UpdateSlot = slot; break;
            case HookMask.FixedUpdate: b.FixedSlot = slot; break;
            default: b.LateSlot = slot; break;
        }
    }
}
