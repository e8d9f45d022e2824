namespace Stage.Ble;

/// <summary>
/// A Bluetooth LE peripheral living in a <see cref="SimulatedAir"/>. Use it as is for a device with
/// a fixed GATT table, or derive and override the hooks. Hooks run on the main thread from the
/// engine scheduler, so a peripheral may read engine time; an exception in a hook is logged and,
/// for a write, refuses its acknowledgement.
/// </summary>
public class VirtualPeripheral
{
    private readonly List<SimulatedLink> _links = new();

    /// <summary>Creates a peripheral; without <paramref name="address"/> the air gives it one when added.</summary>
    public VirtualPeripheral(string name, IEnumerable<GattService> services, string? address = null)
    {
        Name = name;
        Services = services.ToArray();
        Address = address ?? "";
        AdvertisedServices = Services.Select(s => s.Uuid).ToArray();
    }

    /// <summary>Name sent in advertisements.</summary>
    public string Name { get; set; }

    /// <summary>"AA:BB:CC:DD:EE:FF" style address; empty until given or assigned by the air.</summary>
    public string Address { get; internal set; }

    /// <summary>The air it is in, or null when out of range.</summary>
    public SimulatedAir? Air { get; internal set; }

    public IReadOnlyList<GattService> Services { get; }

    /// <summary>Service UUIDs named in advertisements, which scan filters match; all services by default.</summary>
    public IReadOnlyList<string> AdvertisedServices { get; set; }

    /// <summary>Whether scans find it and it accepts new connections; existing links are not affected.</summary>
    public bool Advertising { get; set; } = true;

    /// <summary>When false, writes with response are refused, which the writing central reports as an error.</summary>
    public bool AcknowledgeWrites { get; set; } = true;

    /// <summary>Centrals connected now, in connection order.</summary>
    public IReadOnlyList<SimulatedCentral> ConnectedCentrals => _links.Select(l => l.Central).ToArray();

    /// <summary>True when a connected central is subscribed to <paramref name="characteristic"/>.</summary>
    public bool HasSubscribers(GattCharacteristic characteristic) =>
        _links.Exists(l => l.PeripheralSubscriptions.Contains(characteristic));

    /// <summary>The characteristic of that service (null service: any service), or null.</summary>
    public GattCharacteristic? FindCharacteristic(string? service, string? characteristic)
    {
        foreach (var s in Services)
        {
            if (service is not null && !BleUuid.Matches(s.Uuid, service)) continue;
            if (s.Find(characteristic) is { } c) return c;
        }
        return null;
    }

    /// <summary>
    /// Sends <paramref name="data"/> (copied now) to every central subscribed to <paramref name="characteristic"/>;
    /// misuse is logged and ignored. <paramref name="sentAt"/> (unscaled engine time, this frame or
    /// earlier) is when the peripheral made it, when that was before this frame's time.
    /// </summary>
    public void Notify(GattCharacteristic characteristic, byte[] data, double? sentAt = null)
    {
        if (Air is null) return;
        if (!Services.Any(s => s.Characteristics.Contains(characteristic)) || !characteristic.Has(GattProperties.Notify))
        {
            Air.Engine.Log.Warning($"BLE: {Name} cannot notify on {characteristic.Uuid}");
            return;
        }
        foreach (var link in _links)
            if (link.PeripheralSubscriptions.Contains(characteristic))
                link.Central.DeliverNotification(link, characteristic, data.ToArray(), sentAt);
    }

    /// <summary>Like <see cref="Notify(GattCharacteristic, byte[], double?)"/> for the first characteristic with that UUID.</summary>
    public void Notify(string characteristicUuid, byte[] data, double? sentAt = null)
    {
        if (FindCharacteristic(null, characteristicUuid) is { } c) Notify(c, data, sentAt);
        else Air?.Engine.Log.Warning($"BLE: {Name} has no characteristic {characteristicUuid}");
    }

    /// <summary>Drops every link from this side; each central learns of it after the air's latency.</summary>
    public void DropConnection()
    {
        foreach (var link in _links.ToArray())
        {
            link.Sever(byCentral: false);
            Detach(link);
            link.Central.LinkLost(link);
        }
    }

    protected virtual void OnConnected(SimulatedCentral central) { }

    protected virtual void OnDisconnected(SimulatedCentral central) { }

    /// <summary>A write has arrived; <paramref name="data"/> is this peripheral's own copy.</summary>
    protected virtual void OnWrite(GattCharacteristic characteristic, byte[] data) { }

    protected virtual void OnSubscribed(SimulatedCentral central, GattCharacteristic characteristic) { }

    protected virtual void OnUnsubscribed(SimulatedCentral central, GattCharacteristic characteristic) { }

    internal bool Offers(string[] serviceFilter) =>
        serviceFilter.Length == 0 || AdvertisedServices.Any(a => serviceFilter.Any(f => BleUuid.Matches(a, f)));

    internal void Attach(SimulatedLink link)
    {
        _links.Add(link);
        RunHook(link, () => OnConnected(link.Central));
    }

    /// <summary>Forgets <paramref name="link"/>; the hook runs from the scheduler, not inside the caller.</summary>
    internal void Detach(SimulatedLink link)
    {
        if (!_links.Remove(link)) return;
        link.PeripheralSubscriptions.Clear();
        link.Central.Air.After(0, () => RunHook(link, () => OnDisconnected(link.Central)));
    }

    /// <summary>Hands a write to the hook; true when it is acknowledged.</summary>
    internal bool ReceiveWrite(SimulatedLink link, GattCharacteristic characteristic, byte[] data) =>
        RunHook(link, () => OnWrite(characteristic, data)) && AcknowledgeWrites;

    internal void AddSubscriber(SimulatedLink link, GattCharacteristic characteristic)
    {
        if (link.PeripheralSubscriptions.Add(characteristic)) RunHook(link, () => OnSubscribed(link.Central, characteristic));
    }

    internal void RemoveSubscriber(SimulatedLink link, GattCharacteristic characteristic)
    {
        if (link.PeripheralSubscriptions.Remove(characteristic)) RunHook(link, () => OnUnsubscribed(link.Central, characteristic));
    }

    private bool RunHook(SimulatedLink link, Action hook)
    {
        try
        {
            hook();
            return true;
        }
        catch (Exception e)
        {
            link.Central.Air.Engine.Log.Error($"BLE: peripheral {Name} failed: {e.Message}");
            return false;
        }
    }
}
