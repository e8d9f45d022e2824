namespace OrvFramework;

/// <summary>
/// A finite-state machine owned by a <typeparamref name="T"/>. A state's key is its position in
/// the array given at creation; state 0 is entered while the machine is built. The machine also
/// keeps a named value store shared by its states.
/// </summary>
public sealed class Fsm<T> : FsmBase where T : class
{
    private readonly Dictionary<byte, FsmState<T>> _stateDict = new();
    private readonly Dictionary<string, VariableBase> _paramsDict = new();
    private FsmState<T>? _currState;

    /// <summary>Builds the machine and enters state 0 (when there is one). More than 256 states cannot be keyed; the rest are logged and left out.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The described constructor takes the owner; states reach it through the machine.")]
    public Fsm(int fsmId, T owner, FsmState<T>[] states) : base(fsmId)
    {
        for (var i = 0; i < states.Length; i++)
        {
            if (i > byte.MaxValue)
            {
                GameEntry.LogError("state machine {0}: {1} states, only 256 can be keyed", fsmId, states.Length);
                break;
            }
            states[i].CurrFsm = this;
            _stateDict[(byte)i] = states[i];
        }
        CurrStateType = 0;
        _currState = GetState(0);
        _currState?.OnEnter();
    }

    /// <summary>The current state; null only for a machine built without states.</summary>
    public FsmState<T>? CurrState => _currState;

    /// <summary>The state under <paramref name="stateType"/>, or null.</summary>
    public FsmState<T>? GetState(byte stateType) => _stateDict.GetValueOrDefault(stateType);

    /// <summary>Updates the current state.</summary>
    public void OnUpdate() => _currState?.OnUpdate();

    /// <summary>Leaves the current state and enters <paramref name="newState"/>; the current key does nothing, an unknown key is logged and changes nothing.</summary>
    public void ChangeState(byte newState)
    {
        if (newState == CurrStateType) return;
        if (!_stateDict.TryGetValue(newState, out var next))
        {
            GameEntry.LogError("state machine {0}: no state {1}", FsmId, newState);
            return;
        }
        _currState?.OnLeave();
        CurrStateType = newState;
        _currState = next;
        next.OnEnter();
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, reusing the key's variable. A key keeps the value type it was first given; another type is logged and refused.</summary>
    public void SetData<T2>(string key, T2 value)
    {
        if (_paramsDict.TryGetValue(key, out var existing))
        {
            if (existing is not Variable<T2> variable)
            {
                GameEntry.LogError("state machine {0}: '{1}' holds a {2}, not a {3}", FsmId, key, existing.Type.Name, typeof(T2).Name);
                return;
            }
            GameEntry.Log(LogCategory.NORMAL, "修改已有值:{0} {1}", key, value);
            variable.Value = value;
            return;
        }
        GameEntry.Log(LogCategory.NORMAL, "实例化新对象:{0} {1}", key, value);
        _paramsDict[key] = new StoredValue<T2> { Value = value };
    }

    /// <summary>The value under <paramref name="key"/>, or the default of <typeparamref name="T2"/> when absent or of another type.</summary>
    public T2? GetData<T2>(string key) => _paramsDict.GetValueOrDefault(key) is Variable<T2> v ? v.Value : default;

    public override void ShutDown()
    {
        _currState?.OnLeave();
        foreach (var state in _stateDict.Values) state.OnDestroy();
        _stateDict.Clear();
        _paramsDict.Clear();
        _currState = null;
    }

    // The store's own variables never go through the pool.
    private sealed class StoredValue<TValue> : Variable<TValue>;
}
