namespace OrvFramework;

/// <summary>Proto codes of the game server's messages.</summary>
public static class ProtoCodeDef
{
    public const ushort System_Heartbeat = 10005;
    public const ushort System_HeartbeatReturn = 10006;
    public const ushort System_GameServerConfigReturn = 10007;
}

/// <summary>A binary game-server message: its code, its name for the log, and its bytes.</summary>
public interface IProto
{
    ushort ProtoCode { get; }

    string ProtoEnName { get; }

    /// <summary>The message (proto code, then body) or, with <paramref name="isChild"/>, the body alone for nesting in another.</summary>
    byte[] ToArray(bool isChild);
}
