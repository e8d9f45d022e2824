/*
 * Runs notifications and writes on links that are already up. State is kept per link:
 * Subscriptions and Notifying, both keyed by characteristic path, hold who wants values and the
 * watch of the open session, while Writes queues writes not yet reported. Each public method
 * resolves link and characteristic, then starts its bus work through Call with a success and an
 * error continuation. Incoming values reach Notified, which passes them to the subscription's
 * handler or parks them until Accept has announced it. Links and subscriptions can change while a
 * call is pending, so continuations recheck IsUp and Active.
 */
using Stage.Ble;
using Stage.BlueZ.Bus;

namespace Stage.BlueZ;

// Notifications and writes on an established link. A notify session stays open at BlueZ while any
// subscription wants it; values arriving before the app heard of its subscription wait for it.
public sealed partial class BlueZCentral
{
    /// <inheritdoc />
    public void Subscribe(string address, string service, string characteristic, Action<string, string>? onSubscribed,
        Action<string, string, byte[]> onData)
    {
        if (!TryResolve("subscribe to", address, service, characteristic, out var link, out var c)) return;
        if (!c.Has(BlueZNames.FlagNotify) && !c.Has(BlueZNames.FlagIndicate))
        {
            Fail($"Cannot subscribe to {link.Address}: {c.Uuid} does not notify");
            return;
        }
        // A path holds one subscription per link. Continuations still pending for the old one see
        // Active false and report nothing for it.
        if (link.Subscriptions.TryGetValue(c.Path, out var old)) old.Active = false;
        var sub = new BlueZSubscription(c, onData);
        link.Subscriptions[c.Path] = sub;
        if (link.Notifying.ContainsKey(c.Path))
        {
            Post(() => Accept(link, sub, onSubscribed));
            return;
        }
        Call(() => OpenNotify(c.Path), watch =>
        {
            // The watch is not in Notifying yet, so nothing else would dispose it.
            if (!link.IsUp)
            {
                watch.Dispose();
                if (sub.Active) Lost("subscribe to", link, c);
                return;
            }
            // Two Subscribe calls made before the first answer each open a watch. The later one
            // finds the path taken and drops its own; keeping both would deliver every value
            // twice.
            if (!link.Notifying.TryAdd(c.Path, watch)) watch.Dispose();
            // A replacement has its own entry under the path and keeps the session; after
            // Unsubscribe the entry is gone and the session is closed.
            if (!sub.Active)
            {
                // Replaced or ended before BlueZ answered; nobody may want the session any more.
                if (!link.Subscriptions.ContainsKey(c.Path)) CloseNotifyQuietly(link, c);
                return;
            }
            Accept(link, sub, onSubscribed);
        }, e =>
        {
            if (!sub.Active) return;
            sub.Active = false;
            // Still active means not replaced, so this cannot remove a newer subscription's entry.
            link.Subscriptions.Remove(c.Path);
            if (link.IsUp) Fail($"Cannot subscribe to {link.Address}: {e.Message}");
            else Lost("subscribe to", link, c);
        });
    }

    /// <inheritdoc />
    public void Unsubscribe(string address, string service, string characteristic, Action<string>? onDone)
    {
        if (!TryResolve("unsubscribe from", address, service, characteristic, out var link, out var c)) return;
        if (link.Subscriptions.Remove(c.Path, out var sub)) sub.Active = false;
        void Done()
        {
            if (link.IsUp) Safe(() => onDone?.Invoke(c.Uuid));
            else Lost("unsubscribe from", link, c);
        }
        // With no session recorded there is nothing to stop. If a Subscribe is still waiting for
        // BlueZ, its continuation finds the entry gone and closes the session itself.
        if (!link.Notifying.Remove(c.Path, out var watch))
        {
            Post(Done);
            return;
        }
        watch?.Dispose();
        Call(() => _bus.StopNotifyAsync(c.Path), Done, e => Fail($"Cannot unsubscribe from {link.Address}: {e.Message}"));
    }

    /// <inheritdoc />
    public void Write(string address, string service, string characteristic, byte[] data, int length, bool withResponse,
        Action<string>? onDone)
    {
        if (!TryResolve("write to", address, service, characteristic, out var link, out var c)) return;
        var accepts = c.Has(withResponse ? BlueZNames.FlagWrite : BlueZNames.FlagWriteWithoutResponse);
        // A null result lets the write go ahead with the payload in bytes; otherwise the result is
        // the error text.
        if (BleWrite.Check(link.Address, c.Uuid, accepts, withResponse, data, length, out var bytes) is { } problem)
        {
            Fail(problem);
            return;
        }
        var write = new PendingWrite(c, onDone);
        // Queued before the bus call starts, so queue order is call order.
        link.Writes.Enqueue(write);
        var type = withResponse ? BlueZNames.WriteRequest : BlueZNames.WriteCommand;
        Call(() => _bus.WriteValueAsync(c.Path, bytes, type), () => Answered(link, write, null), e => Answered(link, write, e.Message));
    }

    // Answers are handed out in call order, whatever order the bus replies arrive in.
    private void Answered(BlueZLink link, PendingWrite write, string? error)
    {
        write.Answered = true;
        write.Error = error;
        // If B's reply overtakes A's, B is only marked, because A still heads the queue; A's reply
        // then reports A and B in turn.
        while (link.Writes.TryPeek(out var head) && head.Answered)
        {
            link.Writes.Dequeue();
            if (head.Error is not null) Fail($"Cannot write to {link.Address}: {head.Error}");
            else if (!link.IsUp) Lost("write to", link, head.Characteristic);
            else Safe(() => head.OnDone?.Invoke(head.Characteristic.Uuid));
        }
    }

    private void Accept(BlueZLink link, BlueZSubscription sub, Action<string, string>? onSubscribed)
    {
        if (!sub.Active || !link.IsUp || sub.Accepted) return;
        // Set before the callbacks so that a value arriving meanwhile bypasses Early, which must
        // not change while the loop enumerates it.
        sub.Accepted = true;
        Safe(() => onSubscribed?.Invoke(link.Address, sub.Characteristic.Uuid));
        foreach (var value in sub.Early)
            if (sub.Active && link.IsUp) Safe(() => sub.OnData?.Invoke(link.Address, sub.Characteristic.Uuid, value));
        sub.Early.Clear();
    }

    private void Notified(string characteristicPath, byte[] value)
    {
        // Iterates over a snapshot, since a data handler may cause links to be added or removed.
        foreach (var link in _links.Values.ToArray())
        {
            if (!link.IsUp || !link.Subscriptions.TryGetValue(characteristicPath, out var sub) || !sub.Active) continue;
            if (!sub.Accepted)
            {
                sub.Early.Add(value);
                continue;
            }
            // Each receiver gets its own copy, as the contract promises.
            var copy = value.ToArray();
            Safe(() => sub.OnData?.Invoke(link.Address, sub.Characteristic.Uuid, copy));
        }
    }

    // The value watch goes first so no notification sent right after StartNotify is missed.
    private async Task<IDisposable> OpenNotify(string path)
    {
        var watch = await _bus.WatchPropertiesAsync(path, (i, c, inv) => Post(() => OnPropertiesChanged(path, i, c, inv))).ConfigureAwait(false);
        try
        {
            await _bus.StartNotifyAsync(path).ConfigureAwait(false);
        }
        catch (BlueZBusException e) when (e.ErrorName == BlueZNames.ErrorInProgress)
        {
            // Already open for this client.
        }
        catch
        {
            // The caller receives no watch when this throws, so it is released here.
            watch.Dispose();
            throw;
        }
        return watch;
    }

    /// <summary>
    /// Used when no caller awaits the outcome, so both success and failure of the stop are ignored.
    /// </summary>
    private void CloseNotifyQuietly(BlueZLink link, CharacteristicInfo c)
    {
        if (link.Notifying.Remove(c.Path, out var watch)) watch?.Dispose();
        Call(() => _bus.StopNotifyAsync(c.Path), () => { }, _ => { });
    }

    /// <summary>
    /// On false the caller just returns. The link may be set even then, when only the
    /// characteristic was not found.
    /// </summary>
    private bool TryResolve(string operation, string? address, string? service, string? characteristic,
        out BlueZLink link, out CharacteristicInfo found)
    {
        found = null!;
        if (!TryGetLink(operation, address, out link)) return false;
        if (link.Find(service, characteristic) is { } c)
        {
            found = c;
            return true;
        }
        Fail($"Cannot {operation} {link.Address}: no characteristic {characteristic} in service {service}");
        return false;
    }

    private bool TryGetLink(string operation, string? address, out BlueZLink link)
    {
        link = null!;
        if (!Ready(operation)) return false;
        if (address is not null && _links.TryGetValue(address, out var found) && found.IsUp && found.Established)
        {
            link = found;
            return true;
        }
        // A device known under the current adapter is reported as not connected; a null or
        // unlisted address as unknown.
        Fail(address is not null && _tree.FindDevice(address, AdapterPath) is not null
            ? $"Cannot {operation} {address}: not connected"
            : $"Cannot {operation} {address}: unknown address");
        return false;
    }

    private void Lost(string operation, BlueZLink link, CharacteristicInfo characteristic) =>
        Fail($"Cannot {operation} {link.Address}: the link dropped before {characteristic.Uuid} was done");
}
