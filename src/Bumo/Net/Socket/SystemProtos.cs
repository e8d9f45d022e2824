namespace OrvFramework;

/// <summary>The app's heartbeat: its own clock, echoed by the reply.</summary>
public struct System_HeartbeatProto : IProto
{
    public readonly ushort ProtoCode => ProtoCodeDef.System_Heartbeat;

    public readonly string ProtoEnName => "System_Heartbeat";

    /// <summary>Seconds on the sender's clock.</summary>
    public float LocalTime;

    public readonly byte[] ToArray(bool isChild)
    {
        var localTime = LocalTime;
        return ProtoStreams.Write(ProtoCode, isChild, ms => ms.WriteFloat(localTime));
    }

    public static System_HeartbeatProto GetProto(byte[] buffer, bool isChild) =>
        ProtoStreams.Read(buffer, isChild, ms => new System_HeartbeatProto { LocalTime = ms.ReadFloat() });
}

/// <summary>The server's answer to a heartbeat.</summary>
public struct System_HeartbeatReturnProto : IProto
{
    public readonly ushort ProtoCode => ProtoCodeDef.System_HeartbeatReturn;

    public readonly string ProtoEnName => "System_HeartbeatReturn";

    /// <summary>The heartbeat's own <see cref="System_HeartbeatProto.LocalTime"/>.</summary>
    public float LocalTime;

    /// <summary>The server's clock, Unix milliseconds.</summary>
    public long ServerTime;

    public readonly byte[] ToArray(bool isChild)
    {
        var (localTime, serverTime) = (LocalTime, ServerTime);
        return ProtoStreams.Write(ProtoCode, isChild, ms =>
        {
            ms.WriteFloat(localTime);
            ms.WriteLong(serverTime);
        });
    }

    public static System_HeartbeatReturnProto GetProto(byte[] buffer, bool isChild) =>
        ProtoStreams.Read(buffer, isChild, ms => new System_HeartbeatReturnProto { LocalTime = ms.ReadFloat(), ServerTime = ms.ReadLong() });
}

/// <summary>The server's feature switches, sent once a connection is made.</summary>
public struct System_GameServerConfigReturnProto : IProto
{
    public readonly ushort ProtoCode => ProtoCodeDef.System_GameServerConfigReturn;

    public readonly string ProtoEnName => "System_GameServerConfigReturn";

    public int ConfigCount;

    public List<ConfigItem> ServerConfigList;

    /// <summary>One switch: its code, whether the feature is open, and a free parameter (a text to show, for instance).</summary>
    public struct ConfigItem
    {
        public string ConfigCode;
        public bool IsOpen;
        public string Param;
    }

    public readonly byte[] ToArray(bool isChild)
    {
        var items = ServerConfigList ?? [];
        return ProtoStreams.Write(ProtoCode, isChild, ms =>
        {
            ms.WriteInt(items.Count);
            foreach (var item in items)
            {
                ms.WriteUTF8String(item.ConfigCode ?? "");
                ms.WriteBool(item.IsOpen);
                ms.WriteUTF8String(item.Param ?? "");
            }
        });
    }

    public static System_GameServerConfigReturnProto GetProto(byte[] buffer, bool isChild) =>
        ProtoStreams.Read(buffer, isChild, ms =>
        {
            var count = ms.ReadInt();
            var list = new List<ConfigItem>();
            // A count the bytes cannot hold ends at the bytes, not at the count.
            for (int i = 0; i < count && !ms.ReadPastEnd && ms.Position < ms.Length; i++)
                list.Add(new ConfigItem { ConfigCode = ms.ReadUTF8String(), IsOpen = ms.ReadBool(), Param = ms.ReadUTF8String() });
            return new System_GameServerConfigReturnProto { ConfigCount = count, ServerConfigList = list };
        });
}
