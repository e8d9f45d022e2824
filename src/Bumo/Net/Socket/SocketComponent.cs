using System.Collections.Concurrent;
using System.Text.Json;
using Bumo.Wire;

namespace OrvFramework;

/// <summary>
/// The game-server socket component (<c>GameEntry.Socket</c>): one main connection, its system
/// messages, and the link that connects after log-on, keeps a heartbeat and reconnects. The
/// limits, the key and the server's address are fields the scene (or the desktop program) sets.
/// </summary>
public sealed partial class SocketComponent : OrvBaseComponent, IUpdateComponent
{
    /// <summary>Sends after which one send step is skipped.</summary>
    public int MaxSendCount = 5;

    /// <summary>Byte budget of one socket send.</summary>
    public int MaxSendByteCount = 1024;

    /// <summary>Receive budget of the per-frame update.</summary>
    public int MaxReceiveCount = 5;

    /// <summary>The 22-byte scrambling key as 44 hexadecimal digits; must equal the game server's.</summary>
    public string XorKey = Bumo.Wire.XorKey.DefaultHex;

    /// <summary>The game server's numeric IPv4 address; empty: there is none, and the link stays off.</summary>
    public string GameServerIp = "";

    public int GameServerPort;

    /// <summary>Round trip of the last heartbeat, in milliseconds.</summary>
    public int PingValue;

    /// <summary>The server's clock at the last heartbeat reply, Unix milliseconds.</summary>
    public long GameServerTime;

    /// <summary>When the last heartbeat reply came, in seconds on the link's clock.</summary>
    public float CheckServerTime;

    public SocketManager mSocketManager { get; private set; } = null!;

    private SocketTcpRoutine? _mainSocket;
    private XorKey? _key;

    public SocketManager SocketManager => mSocketManager;

    public MSUtil SocketSendMS { get; private set; } = null!;

    public MSUtil SocketReceiveMS { get; private set; } = null!;

    /// <summary>The main connection (null before start and after shutdown).</summary>
    public SocketTcpRoutine? MainSocket => _mainSocket;

    internal XorKey Key => _key ??= Bumo.Wire.XorKey.Parse(XorKey);

    protected override void OnAwake()
    {
        base.OnAwake();
        GameEntry.RegisterUpdateComponent(this);
        mSocketManager = new SocketManager();
        SocketSendMS = new MSUtil();
        SocketReceiveMS = new MSUtil();
    }

    protected override void OnStart()
    {
        _mainSocket = CreateSocketTcpRoutine();
        _mainSocket.OnConnectOK = () => { };
        GameEntry.Event.SocketEvent.AddEventListener(ProtoCodeDef.System_HeartbeatReturn, OnHeartbeatReturn);
        GameEntry.Event.SocketEvent.AddEventListener(ProtoCodeDef.System_GameServerConfigReturn, OnGameServerConfigReturn);
    }

    public void ConnectToMainSocket(string ip, int port) => _mainSocket?.Connect(ip, port);

    /// <summary>Sends a complete message (proto code and body) on the main connection.</summary>
    public void SendMsg(byte[] buffer) => _mainSocket?.SendData(buffer);

    public void SendMsg(IProto proto)
    {
        GameEntry.Log(LogCategory.PROTO, "<color=#ffa200>发送消息:</color><color=#FFFB80>" + proto.ProtoEnName + " " + proto.ProtoCode + "</color>");
        GameEntry.Log(LogCategory.PROTO, "<color=#ffdeb3>==>>" + Json(proto) + "</color>");
        _mainSocket?.SendData(proto.ToArray(false));
    }

    /// <summary>A routine from the class pool, not connected.</summary>
    public SocketTcpRoutine CreateSocketTcpRoutine()
    {
        var routine = GameEntry.Pool?.DequeueClassObject<SocketTcpRoutine>() ?? new SocketTcpRoutine();
        routine.Owner = this;
        return routine;
    }

    public void RegisterSocketTcpRoutine(SocketTcpRoutine routine) => mSocketManager.Register(routine);

    public void RemoveSocketTcpRoutine(SocketTcpRoutine routine) => mSocketManager.Remove(routine);

    private readonly ConcurrentQueue<(string Text, bool Error)> _threadLog = new();

    /// <summary>Any thread: the line is written by the next per-frame update, where the engine's log is.</summary>
    internal void LogFromThread(string text, bool error) => _threadLog.Enqueue((text, error));

    private void WriteThreadLog()
    {
        while (_threadLog.TryDequeue(out var line))
            if (line.Error) GameEntry.LogError(line.Text);
            else GameEntry.Log(LogCategory.NORMAL, line.Text);
    }

    internal void Dispatch(ushort code, byte[] body) => GameEntry.Event.SocketEvent.Dispatch(code, body);

    /// <summary>Per frame: the connections' update, then the link's.</summary>
    public void OnUpdate()
    {
        WriteThreadLog();
        mSocketManager.OnUpdate();
        Link.OnUpdate();
    }

    public override void ShutDown()
    {
        Link.Stop();
        mSocketManager.Dispose();
        GameEntry.RemoveUpdateComponent(this);
        GameEntry.Event?.SocketEvent.RemoveEventListener(ProtoCodeDef.System_HeartbeatReturn, OnHeartbeatReturn);
        GameEntry.Event?.SocketEvent.RemoveEventListener(ProtoCodeDef.System_GameServerConfigReturn, OnGameServerConfigReturn);
        if (_mainSocket is not null) GameEntry.Pool?.EnqueueClassObject(_mainSocket);
        _mainSocket = null;
        SocketSendMS.Dispose();
        SocketReceiveMS.Dispose();
    }

    private static readonly JsonSerializerOptions _json = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static string Json(object record) => JsonSerializer.Serialize(record, record.GetType(), _json);
}
