namespace OrvFramework;

// A disconnect ends exactly once, in a known state, whatever arrives first: the platform's done
// answer, the link dropping on the way (after which the platform may never answer), or a deadline.
public sealed partial class BluetoothComponent
{
    /// <summary>Seconds a disconnect may wait for the platform before the link is taken as down.</summary>
    public const double DisconnectDeadline = 3;

    private PendingDisconnect? _disconnect;

    private void Disconnect(BaseAction<string>? action)
    {
        if (!IsConnected) return;
        if (_disconnect is { } running)
        {
            running.Add(action);
            return;
        }
        var pending = _disconnect = new PendingDisconnect(BluetoothAddress);
        pending.Add(action);
        mBluetoothManager?.DisconnectCurrentBluetooth(m => EndDisconnect(pending, m));
        Engine.Scheduler.After(DisconnectDeadline, () =>
        {
            if (pending.Ended) return;
            GameEntry.LogError("蓝牙断开超时：" + pending.Address);
            // Whatever the platform still holds of the link must go, or the next connect is refused.
            mBluetoothManager?.Central?.Disconnect(pending.Address, null);
            EndDisconnect(pending, pending.Address);
        });
    }

    // The callers hear of it while the link still counts as connected, then it is down.
    private void EndDisconnect(PendingDisconnect pending, string message)
    {
        if (!pending.End(message)) return;
        if (_disconnect != pending) return;
        _disconnect = null;
        IsConnected = false;
    }

    private sealed class PendingDisconnect(string address)
    {
        private readonly List<BaseAction<string>> _actions = new();

        public string Address { get; } = address;

        public bool Ended { get; private set; }

        public void Add(BaseAction<string>? action)
        {
            if (action is not null) _actions.Add(action);
        }

        /// <summary>Runs the callers once; false when already ended.</summary>
        public bool End(string message)
        {
            if (Ended) return false;
            Ended = true;
            foreach (var action in _actions) action(message);
            return true;
        }
    }
}
