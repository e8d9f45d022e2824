using Bumo.Wire;

namespace Bumo.Service.GameServer;

/// <summary>
/// Settings of the game server, the second endpoint of the service's host ("Bumo:GameServer"
/// section; <c>Bumo__GameServer__Listen=0.0.0.0:5090</c>).
/// </summary>
public sealed class GameServerOptions
{
    /// <summary>Address and port to listen on ("127.0.0.1:0" picks a free loopback port); empty: no game server.</summary>
    public string Listen { get; set; } = "";

    /// <summary>The 22-byte scrambling key as 44 hexadecimal digits; must equal the app's.</summary>
    public string XorKey { get; set; } = Bumo.Wire.XorKey.DefaultHex;

    /// <summary>Largest frame a client may send, length field included; the app's messages are a few bytes.</summary>
    public int MaxFrameBytes { get; set; } = 4096;

    /// <summary>A connection that sends no frame for this long is closed.</summary>
    public int IdleSeconds { get; set; } = 30;

    /// <summary>Connections one client address may hold at once (IPv6: per /64); one more is closed at once.</summary>
    public int ConnectionsPerAddress { get; set; } = 8;

    /// <summary>Feature switch "store": whether the points store is open.</summary>
    public bool StoreOpen { get; set; } = true;

    /// <summary>Feature switch "rhythm_game": whether the rhythm game is open.</summary>
    public bool RhythmGameOpen { get; set; } = true;

    /// <summary>Feature switch "motd": the live message of the day; empty sends the switch closed.</summary>
    public string MessageOfTheDay { get; set; } = "";

    internal XorKey Key => Bumo.Wire.XorKey.Parse(XorKey);
}
