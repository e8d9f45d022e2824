using System.Diagnostics;

namespace OrvFramework;

/// <summary>Where the link to the game server stands.</summary>
public enum GameServerLinkState
{
    /// <summary>Not logged on, or no game server is configured.</summary>
    Off,
    Connecting,
    Online,
    /// <summary>The last connection failed or was lost; the next try waits.</summary>
    Waiting,
}

/// <summary>
/// Keeps the main connection up while the user is logged on: connects, sends a heartbeat every
/// <see cref="HeartbeatInterval"/> seconds and takes the ping and the server's clock from the
/// reply; a connection that closes, does not come up, or leaves a heartbeat unanswered for
/// <see cref="ReplyTimeout"/> is dropped and tried again after a wait that doubles up to
/// <see cref="MaxRetryWait"/>. There is never more than the one connection. Times are real
/// seconds: the network does not follow the engine's clock.
/// </summary>
public sealed class GameServerLink
{
    private readonly SocketComponent _socket;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _wanted;
    private int _failures;
    private double _deadline, _nextHeartbeat, _unansweredSince = -1;

    public GameServerLink(SocketComponent socket) => _socket = socket;

    public float HeartbeatInterval = 3;
    public float ReplyTimeout = 10;
    public float ConnectTimeout = 5;
    public float MinRetryWait = 1;
    public float MaxRetryWait = 30;

    public GameServerLinkState State { get; private set; }

    /// <summary>Waits between tries so far in this run, for tests and the log.</summary>
    public IReadOnlyList<float> RetryWaits => _waits;

    private readonly List<float> _waits = [];

    /// <summary>Seconds on the link's clock (the heartbeat's local time).</summary>
    public float Now => (float)_clock.Elapsed.TotalSeconds;

    private bool HasServer => !string.IsNullOrEmpty(_socket.GameServerIp) && _socket.GameServerPort > 0;

    /// <summary>After log-on: connect when a game server is configured, and keep connecting.</summary>
    public void Start()
    {
        _wanted = true;
        if (State == GameServerLinkState.Off) _deadline = 0;
    }

    /// <summary>Log-out or shutdown: close the connection and stop trying.</summary>
    public void Stop()
    {
        _wanted = false;
        _socket.MainSocket?.DisConnect();
        _failures = 0;
        State = GameServerLinkState.Off;
    }

    /// <summary>Per frame, after the connections' own update.</summary>
    public void OnUpdate()
    {
        if (!_wanted || !HasServer || _socket.MainSocket is not { } main) return;
        var now = Now;
        switch (State)
        {
            case GameServerLinkState.Off:
            case GameServerLinkState.Waiting when now >= _deadline:
                State = GameServerLinkState.Connecting;
                _deadline = now + ConnectTimeout;
                _unansweredSince = -1;
                main.Connect(_socket.GameServerIp, _socket.GameServerPort);
                break;
            case GameServerLinkState.Connecting:
                if (main.IsConnected)
                {
                    State = GameServerLinkState.Online;
                    _nextHeartbeat = now;
                }
                else if (main.ConnectFailed || main.ServerClosed || now >= _deadline) Lose("no connection");
                break;
            case GameServerLinkState.Online:
                if (!main.IsConnected) Lose("the server closed the connection");
                else if (_unansweredSince >= 0 && now - _unansweredSince > ReplyTimeout) Lose("no heartbeat reply");
                else if (now >= _nextHeartbeat) SendHeartbeat(now);
                break;
        }
    }

    private void SendHeartbeat(float now)
    {
        _nextHeartbeat = now + HeartbeatInterval;
        if (_unansweredSince < 0) _unansweredSince = now;
        _socket.SendMsg(new System_HeartbeatProto { LocalTime = now });
    }

    internal void OnHeartbeatReturn(System_HeartbeatReturnProto reply)
    {
        var now = Now;
        // A reply from before the last reconnect, or a made-up time, says nothing about this round trip.
        if (State != GameServerLinkState.Online || reply.LocalTime > now || reply.LocalTime < 0) return;
        _socket.PingValue = (int)Math.Round((now - reply.LocalTime) * 1000);
        _socket.GameServerTime = reply.ServerTime;
        _socket.CheckServerTime = now;
        _unansweredSince = -1;
        _failures = 0;
    }

    private void Lose(string why)
    {
        _socket.MainSocket?.DisConnect();
        _failures++;
        var wait = Math.Min(MaxRetryWait, MinRetryWait * MathF.Pow(2, _failures - 1));
        _waits.Add(wait);
        _deadline = Now + wait;
        State = GameServerLinkState.Waiting;
        GameEntry.Log(LogCategory.NORMAL, "game server {0}:{1}: {2}; next try in {3:0.#} s", _socket.GameServerIp, _socket.GameServerPort, why, wait);
    }
}
