namespace Stage.Ble;

/// <summary>
/// A Bluetooth LE central as the app's device link uses it. Call from the main thread. Every
/// callback runs on the main thread between frames and is always posted, never run inside the
/// call that caused it, even when the answer is known at once. UUIDs and addresses compare
/// ignoring case.
/// Done callbacks run only for operations that succeeded. A failed one (bad argument, unknown
/// address, not connected, unknown characteristic, missing property, refused, or lost when its
/// link dropped) is reported through <see cref="Error"/> plus a log warning and its done callback
/// is not called. No call throws. A subscription replaced or ended before the peripheral accepted
/// it ends silently.
/// </summary>
public interface IBleCentral
{
    /// <summary>Raised on the main thread with a readable message for each failed operation.</summary>
    event Action<string>? Error;

    /// <summary>Brings the radio up; exactly one of <paramref name="onSuccess"/> and <paramref name="onError"/> is called.</summary>
    void Initialize(bool asCentral, bool asPeripheral, Action onSuccess, Action<string> onError);

    /// <summary>
    /// Reports (address, name) for each advertisement of a peripheral offering any service of
    /// <paramref name="serviceFilter"/> (null or empty: all) until <see cref="StopScan"/>. A peripheral
    /// is reported again as it re-advertises. A new scan replaces the running one;
    /// <paramref name="clearKnown"/> forgets devices reported by earlier scans.
    /// </summary>
    void Scan(string[]? serviceFilter, Action<string, string> onDevice, bool clearKnown = true);

    /// <summary>Ends the scan; no device callback runs afterwards, not even one already on its way.</summary>
    void StopScan();

    /// <summary>
    /// Connects and discovers the GATT table: <paramref name="onConnected"/>, then per service
    /// <paramref name="onService"/> followed by <paramref name="onCharacteristic"/> for each of its
    /// characteristics. <paramref name="onDisconnected"/> runs once when an established link drops
    /// for any reason, including <see cref="Disconnect"/>.
    /// </summary>
    void Connect(string address, Action<string>? onConnected, Action<string, string>? onService,
        Action<string, string, string>? onCharacteristic, Action<string>? onDisconnected);

    /// <summary>
    /// Subscribes to notifications: <paramref name="onSubscribed"/> (address, characteristic) once the
    /// peripheral has accepted, then <paramref name="onData"/> (address, characteristic, bytes) per
    /// notification with its own copy of the bytes. Subscribing again replaces the callbacks.
    /// </summary>
    void Subscribe(string address, string service, string characteristic, Action<string, string>? onSubscribed,
        Action<string, string, byte[]> onData);

    /// <summary>
    /// Writes the first <paramref name="length"/> bytes of <paramref name="data"/> (copied at the call).
    /// <paramref name="onDone"/> (characteristic) runs when the peripheral has acknowledged
    /// (<paramref name="withResponse"/>) or when sent (without response). The peripheral receives writes
    /// in call order and acknowledgements come back in that order.
    /// </summary>
    void Write(string address, string service, string characteristic, byte[] data, int length, bool withResponse,
        Action<string>? onDone);

    /// <summary>Stops notifications at once, even those already on their way; <paramref name="onDone"/> (characteristic) runs once.</summary>
    void Unsubscribe(string address, string service, string characteristic, Action<string>? onDone);

    /// <summary>Drops the link; <paramref name="onDone"/> (address) runs once when it is down.</summary>
    void Disconnect(string address, Action<string>? onDone);
}
