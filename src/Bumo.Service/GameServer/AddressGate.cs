using System.Net;
using Bumo.Service.Security;

namespace Bumo.Service.GameServer;

/// <summary>Counts the game server's open connections per client address (an IPv6 one per /64), so one address cannot take them all.</summary>
internal sealed class AddressGate(GameServerOptions options)
{
    private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);

    public bool TryEnter(IPAddress? address)
    {
        var key = Key(address);
        lock (_open)
        {
            var count = _open.GetValueOrDefault(key);
            if (count >= options.ConnectionsPerAddress) return false;
            _open[key] = count + 1;
            return true;
        }
    }

    public void Leave(IPAddress? address)
    {
        var key = Key(address);
        lock (_open)
        {
            if (!_open.TryGetValue(key, out var count)) return;
            if (count <= 1) _open.Remove(key);
            else _open[key] = count - 1;
        }
    }

    private static string Key(IPAddress? address) => ClientAddresses.KeyOf(address);
}
