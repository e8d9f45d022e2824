using System.Net;
using System.Net.Sockets;

namespace Bumo.Service.Security;

/// <summary>The key that per-address limits count under.</summary>
public static class ClientAddresses
{
    /// <summary>
    /// An IPv4 address as it is; an IPv6 one cut to its /64, since one subscriber usually holds a
    /// whole /64 and could otherwise take a fresh address for every request.
    /// </summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "?";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static string KeyOf(HttpContext http) => KeyOf(http.Connection.RemoteIpAddress);
}
