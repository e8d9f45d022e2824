namespace OrvFramework;

public sealed partial class SocketComponent
{
    private GameServerLink? _link;
    private readonly Dictionary<string, System_GameServerConfigReturnProto.ConfigItem> _config = new(StringComparer.Ordinal);

    /// <summary>The link that connects after log-on, keeps the heartbeat and reconnects.</summary>
    public GameServerLink Link => _link ??= new GameServerLink(this);

    /// <summary>The switches of the last config message, by code; empty until one came.</summary>
    public IReadOnlyDictionary<string, System_GameServerConfigReturnProto.ConfigItem> ServerConfig => _config;

    /// <summary>Whether feature <paramref name="code"/> is open: only a switch the server sent can close it.</summary>
    public bool IsFeatureOpen(string code) => !_config.TryGetValue(code, out var item) || item.IsOpen;

    /// <summary>The parameter of switch <paramref name="code"/>, or null when the server sent none.</summary>
    public string? FeatureParam(string code) => _config.TryGetValue(code, out var item) ? item.Param : null;

    private void OnHeartbeatReturn(byte[]? body)
    {
        var proto = System_HeartbeatReturnProto.GetProto(body ?? [], false);
        LogReceived(proto);
        Link.OnHeartbeatReturn(proto);
    }

    private void OnGameServerConfigReturn(byte[]? body)
    {
        var proto = System_GameServerConfigReturnProto.GetProto(body ?? [], false);
        LogReceived(proto);
        // The message states every switch: what it leaves out is open again.
        _config.Clear();
        foreach (var item in proto.ServerConfigList)
            if (!string.IsNullOrEmpty(item.ConfigCode)) _config[item.ConfigCode] = item;
    }

    private static void LogReceived(IProto proto)
    {
        GameEntry.Log(LogCategory.PROTO, "<color=#00eaff>接收消息:</color><color=#00ff9c>" + proto.ProtoEnName + " " + proto.ProtoCode + "</color>");
        GameEntry.Log(LogCategory.PROTO, "<color=#c5e1dc>==>>" + Json(proto) + "</color>");
    }
}
