namespace OrvFramework;

/// <summary>The event component (<c>GameEntry.Event</c>): exposes the common, socket and Bluetooth buses.</summary>
public sealed class EventComponent : OrvBaseComponent
{
    public EventManager EventManager { get; private set; } = null!;
    public CommonEvent CommonEvent { get; private set; } = null!;
    public SocketEvent SocketEvent { get; private set; } = null!;
    public BluetoothEvent BluetoothEvent { get; private set; } = null!;

    /// <summary>The finger-event bridge among this component's child objects, or null when the scene has none.</summary>
    public FingerEvent? FingerEvent { get; private set; }

    protected override void OnAwake()
    {
        base.OnAwake();
        EventManager = new EventManager();
        CommonEvent = EventManager.CommonEvent;
        SocketEvent = EventManager.SocketEvent;
        BluetoothEvent = EventManager.BluetoothEvent;
        FingerEvent = GetComponentInChildren<FingerEvent>(includeInactive: true);
    }

    public override void ShutDown() => EventManager.Dispose();
}
