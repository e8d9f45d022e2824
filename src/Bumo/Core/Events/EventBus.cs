namespace OrvFramework;

/// <summary>
/// A keyed publish/subscribe bus: a map from a 16-bit key to an ordered list of listeners. A key
/// is present only while it has listeners. Listeners may subscribe and unsubscribe during a
/// dispatch (see <see cref="WalkList{T}"/>); an exception from a listener propagates and the
/// listeners behind it miss that dispatch. Main thread only.
/// </summary>
public abstract class EventBus<THandler, TPayload> where THandler : Delegate where TPayload : class
{
    private readonly Dictionary<ushort, WalkList<THandler>> _dict = new();

    /// <summary>The subscriptions by key.</summary>
    public IReadOnlyDictionary<ushort, WalkList<THandler>> Dict => _dict;

    /// <summary>Appends <paramref name="handler"/> to the key's list; a handler added twice runs twice. Null is ignored.</summary>
    public void AddEventListener(ushort key, THandler? handler)
    {
        if (handler is null) return;
        if (!_dict.TryGetValue(key, out var list))
        {
            list = new WalkList<THandler>();
            _dict[key] = list;
        }
        list.Add(handler);
    }

    /// <summary>Removes the first listener equal to <paramref name="handler"/> (same owner and method); drops the key when its list empties.</summary>
    protected void Remove(ushort key, THandler? handler)
    {
        if (handler is null || !_dict.TryGetValue(key, out var list)) return;
        if (list.Remove(handler) && list.Count == 0) _dict.Remove(key);
    }

    /// <summary>Calls the key's listeners in order with <paramref name="payload"/>; a key without listeners does nothing.</summary>
    public void Dispatch(ushort key, TPayload? payload)
    {
        if (!_dict.TryGetValue(key, out var list)) return;
        list.Walk(payload, Invoke);
    }

    /// <summary>Dispatches <paramref name="key"/> with no payload.</summary>
    public void Dispatch(ushort key) => Dispatch(key, null);

    /// <summary>Drops every key and listener.</summary>
    public void Dispose()
    {
        foreach (var list in _dict.Values) list.Clear();
        _dict.Clear();
    }

    protected abstract void Invoke(TPayload? payload, THandler handler);
}

/// <summary>Listener of the common bus; <paramref name="userData"/> may be null.</summary>
public delegate void OnCommonActionHandler(object? userData);

/// <summary>Listener of the socket bus; <paramref name="buffer"/> is the message body, may be null.</summary>
public delegate void OnSocketActionHandler(byte[]? buffer);

/// <summary>Listener of the Bluetooth bus; <paramref name="buffer"/> is the whole device frame, may be null.</summary>
public delegate void OnBluetoothActionHandler(byte[]? buffer);

/// <summary>Framework, UI and game notifications keyed by <see cref="SysEventId"/>, <see cref="UIEventId"/> and <see cref="GameEventId"/>.</summary>
public sealed class CommonEvent : EventBus<OnCommonActionHandler, object>
{
    /// <summary>Removes the first equal listener of <paramref name="key"/>; unknown keys and listeners are ignored.</summary>
    public void RemoveEventListenr(ushort key, OnCommonActionHandler? handler) => Remove(key, handler);

    protected override void Invoke(object? payload, OnCommonActionHandler handler) => handler(payload);
}

/// <summary>Game-server messages keyed by their protocol code.</summary>
public sealed class SocketEvent : EventBus<OnSocketActionHandler, byte[]>
{
    /// <summary>Removes the first equal listener of <paramref name="key"/>; unknown keys and listeners are ignored.</summary>
    public void RemoveEventListener(ushort key, OnSocketActionHandler? handler) => Remove(key, handler);

    protected override void Invoke(byte[]? payload, OnSocketActionHandler handler) => handler(payload);
}

/// <summary>Device frames keyed by their first byte, plus the local key <see cref="BluetoothEventId.MetronomeSetAck"/>.</summary>
public sealed class BluetoothEvent : EventBus<OnBluetoothActionHandler, byte[]>
{
    /// <summary>Removes the first equal listener of <paramref name="key"/>; unknown keys and listeners are ignored.</summary>
    public void RemoveEventListener(ushort key, OnBluetoothActionHandler? handler) => Remove(key, handler);

    protected override void Invoke(byte[]? payload, OnBluetoothActionHandler handler) => handler(payload);
}
