/*
 * Takes a connection from request to teardown by sending closures through the air, each running
 * one latency later. Connect stores a new SimulatedLink in _links; Subscribe, Unsubscribe and
 * Write find it there through TryResolve, which needs a link that is up and established. The
 * peripheral holds the same link object, so severing it on either side is seen by messages still
 * travelling. Failures end in Fail, which posts Error, and a dropped link is reported to the app
 * through ReportDown.
 */
namespace Stage.Ble;

// Connections and GATT operations. Each step that crosses the air is a scheduled message; it
// checks on arrival that its link (and subscription) is still the live one.
public sealed partial class SimulatedCentral
{
    /// <inheritdoc />
    public void Connect(string address, Action<string>? onConnected, Action<string, string>? onService,
        Action<string, string, string>? onCharacteristic, Action<string>? onDisconnected)
    {
        if (!Ready("connect to")) return;
        var peripheral = Air.Find(address);
        if (peripheral is null)
        {
            Fail($"Cannot connect to {address}: unknown address");
            return;
        }
        // A link is up from construction, so an attempt still in progress also counts as
        // connected. A severed link whose down report is still travelling does not block; the new
        // link takes its place.
        if (_links.TryGetValue(peripheral.Address, out var old) && old.IsUp)
        {
            Fail($"Cannot connect to {address}: already connected");
            return;
        }
        var link = new SimulatedLink(this, peripheral, onConnected, onService, onCharacteristic, onDisconnected);
        _links[link.Address] = link;
        Air.Send(() => ConnectArrived(link));
    }

    /// <summary>
    /// Runs at the peripheral one latency after Connect. With a latency of 0.01 s, a Connect at
    /// 5.00 arrives at 5.01 and is confirmed at 5.02.
    /// </summary>
    private void ConnectArrived(SimulatedLink link)
    {
        if (!link.IsUp) return;
        var p = link.Peripheral;
        // The peripheral may have left the air or stopped advertising while the request travelled.
        if (p.Air != Air || !p.Advertising)
        {
            link.Sever(byCentral: true);
            Forget(link);
            Fail($"Cannot connect to {link.Address}: not reachable");
            return;
        }
        // The peripheral's hook runs inside Attach and may drop the link at once, so the messages
        // queued below check IsUp again on arrival.
        p.Attach(link);
        var a = link.Address;
        Air.Send(() =>
        {
            if (!link.IsUp) return;
            // Set before the callback, because TryGetLink rejects a link that is not established
            // and the app may subscribe or write from inside OnConnected.
            link.Established = true;
            link.OnConnected?.Invoke(a);
        });
        // Queued at the same moment with the same latency, so they arrive in sending order:
        // connected, then each service followed by its characteristics.
        foreach (var s in p.Services)
        {
            Air.Send(() => { if (link.IsUp) link.OnService?.Invoke(a, s.Uuid); });
            foreach (var c in s.Characteristics)
                Air.Send(() => { if (link.IsUp) link.OnCharacteristic?.Invoke(a, s.Uuid, c.Uuid); });
        }
    }

    /// <inheritdoc />
    public void Subscribe(string address, string service, string characteristic, Action<string, string>? onSubscribed,
        Action<string, string, byte[]> onData)
    {
        if (!TryResolve("subscribe to", address, service, characteristic, out var link, out var c)) return;
        if (!c.Has(GattProperties.Notify))
        {
            Fail($"Cannot subscribe to {link.Address}: {c.Uuid} does not notify");
            return;
        }
        var sub = new Subscription(onData);
        // Deactivating the old subscription silences its pending confirmation. Notifications
        // already travelling look up the entry on arrival and so reach the new callback.
        if (link.Subscriptions.TryGetValue(c, out var old)) old.Active = false;
        link.Subscriptions[c] = sub;
        Air.Send(() =>
        {
            if (!sub.Active) return; // replaced or ended before it arrived
            if (!link.IsUp)
            {
                Lost("subscribe to", link, c);
                return;
            }
            link.Peripheral.AddSubscriber(link, c);
            Air.Send(() =>
            {
                if (!sub.Active) return;
                if (link.IsUp) onSubscribed?.Invoke(link.Address, c.Uuid);
                else Lost("subscribe to", link, c);
            });
        });
    }

    /// <inheritdoc />
    public void Unsubscribe(string address, string service, string characteristic, Action<string>? onDone)
    {
        if (!TryResolve("unsubscribe from", address, service, characteristic, out var link, out var c)) return;
        // Removed at the call, so notifications in flight find no entry and are dropped while the
        // peripheral still counts this central as subscribed. Having no subscription is no error;
        // the request still travels and is acknowledged.
        if (link.Subscriptions.Remove(c, out var sub)) sub.Active = false;
        Air.Send(() =>
        {
            if (!link.IsUp)
            {
                Lost("unsubscribe from", link, c);
                return;
            }
            link.Peripheral.RemoveSubscriber(link, c);
            Air.Send(() => Acknowledged(link, c, "unsubscribe from", onDone));
        });
    }

    /// <inheritdoc />
    public void Write(string address, string service, string characteristic, byte[] data, int length, bool withResponse,
        Action<string>? onDone)
    {
        if (!TryResolve("write to", address, service, characteristic, out var link, out var c)) return;
        var accepts = c.Has(withResponse ? GattProperties.Write : GattProperties.WriteWithoutResponse);
        if (BleWrite.Check(link.Address, c.Uuid, accepts, withResponse, data, length, out var bytes) is { } problem)
        {
            Fail(problem);
            return;
        }
        // Without a response, done means sent: it is posted with no delay and does not depend on
        // arrival, so a link lost on the way is not reported below.
        if (!withResponse) Air.After(0, () => onDone?.Invoke(c.Uuid));
        Air.Send(() =>
        {
            if (!link.IsUp)
            {
                if (withResponse) Lost("write to", link, c);
                return;
            }
            // False when the write hook threw or AcknowledgeWrites is off; the refusal then takes
            // one latency back, like an acknowledgement.
            var accepted = link.Peripheral.ReceiveWrite(link, c, bytes);
            if (!withResponse) return;
            if (accepted) Air.Send(() => Acknowledged(link, c, "write to", onDone));
            else Air.Send(() => Fail($"Cannot write to {link.Address}: the peripheral refused the write to {c.Uuid}"));
        });
    }

    /// <inheritdoc />
    public void Disconnect(string address, Action<string>? onDone)
    {
        if (!Ready("disconnect from")) return;
        // Looks in _links directly instead of through TryGetLink, so an attempt that is not yet
        // established can be cancelled too.
        if (address is null || !_links.TryGetValue(address, out var link))
        {
            Fail(Air.Find(address) is null
                ? $"Cannot disconnect from {address}: unknown address"
                : $"Cannot disconnect from {address}: not connected");
            return;
        }
        // Forgotten and severed at once, so the app may connect again without waiting. The three
        // messages arrive in order: the peripheral detaches, OnDisconnected runs, then onDone.
        _links.Remove(link.Address);
        link.Sever(byCentral: true);
        Air.Send(() => link.Peripheral.Detach(link));
        Air.Send(() => ReportDown(link));
        Air.Send(() => onDone?.Invoke(link.Address));
    }

    /// <summary>The peripheral dropped <paramref name="link"/>; this central hears of it after the latency.</summary>
    internal void LinkLost(SimulatedLink link) => Air.Send(() => ReportDown(link));

    internal void DeliverNotification(SimulatedLink link, GattCharacteristic characteristic, byte[] data, double? sentAt = null)
    {
        void Deliver()
        {
            if (link.IsUp && link.Subscriptions.TryGetValue(characteristic, out var sub) && sub.Active)
                sub.OnData?.Invoke(link.Address, characteristic.Uuid, data);
        }
        // A given sentAt counts the latency from that moment: data made at 2.000 with a latency of
        // 0.01 is due at 2.010, even if sent at 2.005.
        if (sentAt is { } at) Air.SendFrom(at, Deliver);
        else Air.Send(Deliver);
    }

    /// <summary>
    /// The link can drop while the answer travels back; the operation then fails for the app
    /// although the peripheral has already handled it.
    /// </summary>
    private void Acknowledged(SimulatedLink link, GattCharacteristic c, string operation, Action<string>? onDone)
    {
        if (link.IsUp) onDone?.Invoke(c.Uuid);
        else Lost(operation, link, c);
    }

    // Tells the app once; a link that never got as far as connected fails instead, unless the app ended it.
    private void ReportDown(SimulatedLink link)
    {
        // Both sides can end the same link before either report arrives, which queues two reports.
        if (link.DownReported) return;
        link.DownReported = true;
        Forget(link);
        if (link.Established) link.OnDisconnected?.Invoke(link.Address);
        else if (!link.ClosedByCentral) Fail($"Cannot connect to {link.Address}: the link dropped while connecting");
    }

    /// <summary>
    /// Compares the link itself, since a reconnect may already have stored a newer one under the
    /// same address.
    /// </summary>
    private void Forget(SimulatedLink link)
    {
        if (_links.TryGetValue(link.Address, out var current) && current == link) _links.Remove(link.Address);
    }
}
