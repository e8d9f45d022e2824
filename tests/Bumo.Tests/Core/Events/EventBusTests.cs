/*
 * Checks the common, Bluetooth and socket event buses: subscribing, removing, dispatching, and
 * changes made while a dispatch is running. Test listeners write their name and what they received
 * into the shared call list, so one comparison covers both who ran and in what order. A bus keeps
 * its listeners in Dict under an event key and drops the key once its last listener is gone. The
 * buses are built directly, so no app or frame is needed.
 */
namespace OrvFramework.Tests.Core.Events;

public sealed class EventBusTests
{
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the call is recorded, so a listener that unsubscribes itself here still
        /// appears in the list.
        /// </summary>
        public Action? During { get; set; }

        public void OnEvent(object? userData)
        {
            // Without data just the name is recorded: A for a bare dispatch, A:1 for one carrying
            // 1.
            calls.Add(userData is null ? name : $"{name}:{userData}");
            During?.Invoke();
        }

        /// <summary>
        /// Records the frame length; a null buffer leaves the part after the colon empty, as in A:
        /// against A:11.
        /// </summary>
        public void OnFrame(byte[]? buffer) => calls.Add($"{name}:{buffer?.Length}");
    }

    private readonly List<string> _calls = new();
    private readonly CommonEvent _bus = new();

    [Fact]
    public void A_twice_added_listener_runs_twice_and_a_fresh_equal_listener_removes_one_subscription()
    {
        var a = new Listener("A", _calls);
        _bus.AddEventListener(SysEventId.PreloadBegin, a.OnEvent);
        _bus.AddEventListener(SysEventId.PreloadBegin, a.OnEvent);
        _bus.Dispatch(SysEventId.PreloadBegin, 1);
        Assert.Equal(["A:1", "A:1"], _calls);

        // A new delegate over the same object and method equals the subscribed one, so it removes
        // a subscription. It removes one of the two, and the next dispatch calls A once.
        _bus.RemoveEventListenr(SysEventId.PreloadBegin, new OnCommonActionHandler(a.OnEvent));
        _calls.Clear();
        _bus.Dispatch(SysEventId.PreloadBegin);
        Assert.Equal(["A"], _calls);

        // Same method, another owner: not equal, so nothing is removed.
        _bus.RemoveEventListenr(SysEventId.PreloadBegin, new Listener("A", _calls).OnEvent);
        Assert.True(_bus.Dict.ContainsKey(SysEventId.PreloadBegin));
        _bus.RemoveEventListenr(SysEventId.PreloadBegin, a.OnEvent);
        Assert.False(_bus.Dict.ContainsKey(SysEventId.PreloadBegin));
    }

    /// <summary>
    /// The walk runs over the live list. A removes itself and B must not be skipped; B then removes
    /// C before its turn and appends Late. The calls are A B D Late, and the three listeners left
    /// are B, D and Late.
    /// </summary>
    [Fact]
    public void Listeners_may_unsubscribe_and_subscribe_during_a_dispatch()
    {
        var a = new Listener("A", _calls);
        var b = new Listener("B", _calls);
        var c = new Listener("C", _calls);
        var d = new Listener("D", _calls);
        var late = new Listener("Late", _calls);
        const ushort key = GameEventId.GameAlienLevelCheckNoteHit;
        a.During = () => _bus.RemoveEventListenr(key, a.OnEvent);
        b.During = () =>
        {
            _bus.RemoveEventListenr(key, c.OnEvent);
            _bus.AddEventListener(key, late.OnEvent);
        };
        foreach (var l in new[] { a, b, c, d }) _bus.AddEventListener(key, l.OnEvent);

        _bus.Dispatch(key);
        Assert.Equal(["A", "B", "D", "Late"], _calls);
        Assert.Equal(3, _bus.Dict[key].Count);
    }

    [Fact]
    public void Emptying_the_key_during_its_dispatch_ends_the_walk_and_drops_the_key()
    {
        var a = new Listener("A", _calls);
        var b = new Listener("B", _calls);
        // The first listener removes itself and the one behind it, so the list becomes empty in
        // the middle of the walk. B must not run, and the key must be gone afterwards.
        a.During = () =>
        {
            _bus.RemoveEventListenr(1, a.OnEvent);
            _bus.RemoveEventListenr(1, b.OnEvent);
        };
        _bus.AddEventListener(1, a.OnEvent);
        _bus.AddEventListener(1, b.OnEvent);
        _bus.Dispatch(1);
        Assert.Equal(["A"], _calls);
        Assert.Empty(_bus.Dict);
    }

    [Fact]
    public void A_throwing_listener_stops_that_dispatch_for_the_listeners_behind_it()
    {
        var b = new Listener("B", _calls);
        _bus.AddEventListener(1, _ => throw new InvalidOperationException("listener fault"));
        _bus.AddEventListener(1, b.OnEvent);
        // The bus does not catch listener faults: the exception reaches whoever called Dispatch,
        // and B, subscribed second, is not called.
        Assert.Throws<InvalidOperationException>(() => _bus.Dispatch(1));
        Assert.Empty(_calls);
        // The bus is still usable afterwards.
        _bus.RemoveEventListenr(1, b.OnEvent);
        // B could still be removed after the fault, which leaves the throwing listener as the
        // single entry.
        Assert.Single(_bus.Dict[1].ToArray());
    }

    /// <summary>
    /// The two ids act as one key on the bus, so a listener to either one hears both events. A
    /// handler for one of them must be ready for the other.
    /// </summary>
    [Fact]
    public void LaunchError_listeners_hear_CheckVersionBeginDownload()
    {
        var a = new Listener("A", _calls);
        _bus.AddEventListener(SysEventId.LaunchError, a.OnEvent);
        _bus.Dispatch(SysEventId.CheckVersionBeginDownload);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Frames_without_listeners_are_dropped_and_bad_removals_change_nothing()
    {
        var bluetooth = new BluetoothEvent();
        var a = new Listener("A", _calls);
        bluetooth.AddEventListener(BluetoothEventId.MetronomeFrame, a.OnFrame);
        // Neither dispatch has a listener under its key, so both are dropped without an exception.
        bluetooth.Dispatch(BluetoothEventId.ErrorMessageFrame, [203, 1]);
        bluetooth.Dispatch(BluetoothEventId.RespondFrame);
        bluetooth.RemoveEventListener(BluetoothEventId.BeatFrame, a.OnFrame);
        // Removing null must leave A subscribed, which the dispatches below confirm, and adding
        // null must not put an entry in the list.
        bluetooth.RemoveEventListener(BluetoothEventId.MetronomeFrame, null);
        bluetooth.AddEventListener(BluetoothEventId.MetronomeFrame, null);
        Assert.Empty(_calls);

        bluetooth.Dispatch(BluetoothEventId.MetronomeFrame, new byte[11]);
        bluetooth.Dispatch(BluetoothEventId.MetronomeFrame);
        Assert.Equal(["A:11", "A:"], _calls);
        // Dispatching or removing under an unused key must not create that key.
        Assert.Equal([BluetoothEventId.MetronomeFrame], bluetooth.Dict.Keys);
    }

    [Fact]
    public void The_manager_disposes_all_three_buses()
    {
        var manager = new EventManager();
        var a = new Listener("A", _calls);
        manager.CommonEvent.AddEventListener(1, a.OnEvent);
        manager.SocketEvent.AddEventListener(10006, a.OnFrame);
        manager.BluetoothEvent.AddEventListener(BluetoothEventId.MetronomeSetAck, a.OnFrame);
        manager.Dispose();
        // Dispatching after Dispose is allowed: the listeners are gone, so nothing is called and
        // nothing throws.
        manager.CommonEvent.Dispatch(1);
        manager.SocketEvent.Dispatch(10006);
        manager.BluetoothEvent.Dispatch(BluetoothEventId.MetronomeSetAck);
        Assert.Empty(_calls);
        Assert.Empty(manager.SocketEvent.Dict);
    }
}
