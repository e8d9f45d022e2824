/*
 * Runs the app's game server link against three kinds of peer: a real service host, a port where
 * nothing listens, and a listener that accepts but stays silent. The constructor steps one frame,
 * and after that the app advances only while a test steps it, so link state is polled through
 * AssertWait, which steps frames until a condition holds or real time runs out. StartLink sets the
 * address and short waits before it starts the link, and the bounds asserted here follow from
 * those numbers.
 */
namespace OrvFramework.Tests.Net.Socket;

/// <summary>The app's link against the real game server over loopback TCP.</summary>
public sealed class GameServerLinkTests : IDisposable
{
    private readonly SocketRig _rig = new();

    public GameServerLinkTests() => _rig.App.Step();

    [Fact]
    public async Task After_log_on_the_heartbeat_sets_the_ping_and_server_time_and_the_config_is_applied()
    {
        await using var server = await GameServerHost.StartAsync(configure: g =>
        {
            // Without a config from the server the store counts as open, as the unreachable case
            // below shows, so a closed store proves the config arrived and was applied.
            g.StoreOpen = false;
            g.MessageOfTheDay = "今晚八点维护";
        });
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var link = _rig.StartLink(server.EndPoint);
        _rig.AssertWait(() => _rig.Socket.CheckServerTime > 0);
        Assert.Equal(GameServerLinkState.Online, link.State);
        Assert.InRange(_rig.Socket.PingValue, 0, 2000);
        Assert.InRange(_rig.Socket.GameServerTime, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        Assert.False(_rig.Socket.IsFeatureOpen(ServerFeatures.Store));
        Assert.True(_rig.Socket.IsFeatureOpen(ServerFeatures.RhythmGame));
        Assert.Equal("今晚八点维护", _rig.Socket.FeatureParam(ServerFeatures.MessageOfTheDay));
        Assert.Contains("System_GameServerConfigReturn 10007", _rig.App.LogText);

        // Further heartbeats keep coming, each answered.
        var first = _rig.Socket.CheckServerTime;
        // The rig's heartbeat interval is 0.2, so a gain of more than 0.3 needs answers beyond the
        // one already seen.
        _rig.AssertWait(() => _rig.Socket.CheckServerTime > first + 0.3f);

        link.Stop();
        Assert.Equal(GameServerLinkState.Off, link.State);
        // No frame is stepped after Stop, so the routine must leave the manager within that call.
        Assert.Empty(_rig.Socket.SocketManager.Routines);
    }

    [Fact]
    public async Task A_server_that_goes_away_is_retried_with_growing_waits_on_one_connection_until_it_is_back()
    {
        var server = await GameServerHost.StartAsync();
        var port = server.EndPoint.Port;
        var link = _rig.StartLink(server.EndPoint);
        int most = 0;
        // Samples the routine count at every poll of a wait, so a second connection that exists
        // only between two asserts still raises the maximum.
        bool Watch(Func<bool> done)
        {
            most = Math.Max(most, _rig.Socket.SocketManager.Routines.Count);
            return done();
        }
        _rig.AssertWait(() => Watch(() => _rig.Socket.CheckServerTime > 0));

        await server.DisposeAsync();
        _rig.AssertWait(() => Watch(() => link.RetryWaits.Count >= 4), 20);
        Assert.NotEqual(GameServerLinkState.Online, link.State);
        var waits = link.RetryWaits.ToArray();
        Assert.Equal(0.1f, waits[0], 3);
        // Each wait is at least the one before and at most MaxRetryWait, 0.8. A constant 0.1 would
        // pass this too, hence the next assert.
        Assert.True(waits.Zip(waits.Skip(1)).All(p => p.Second >= p.First && p.Second <= 0.8f), string.Join(", ", waits));
        Assert.True(waits[^1] > waits[0]);

        // Back on the same port, allowing one connection per address: a second one would be shut.
        await using var again = await GameServerHost.StartAsync(port, g => g.ConnectionsPerAddress = 1);
        var back = _rig.Socket.CheckServerTime;
        // Online is reached on connecting, before any reply, so a heartbeat time later than the
        // old one is required as well.
        _rig.AssertWait(() => Watch(() => link.State == GameServerLinkState.Online && _rig.Socket.CheckServerTime > back), 20);
        _rig.AssertWait(() => Watch(() => _rig.Socket.CheckServerTime > back + 0.5f));
        Assert.Equal(GameServerLinkState.Online, link.State);
        Assert.Equal(1, most);
    }

    [Fact]
    public void With_no_game_server_configured_the_link_stays_off_and_with_none_reachable_it_only_waits()
    {
        var link = _rig.Socket.Link;
        link.Start();
        _rig.App.Step(10);
        Assert.Equal(GameServerLinkState.Off, link.State);

        using var closed = new RawServer();
        // Read before Dispose, because a stopped TcpListener no longer reports the port it was
        // given.
        var endPoint = closed.EndPoint;
        closed.Dispose();
        _rig.StartLink(endPoint);
        _rig.AssertWait(() => link.RetryWaits.Count >= 2);
        Assert.Equal(0, _rig.Socket.PingValue);
        Assert.True(_rig.Socket.IsFeatureOpen(ServerFeatures.Store));
    }

    [Fact]
    public async Task A_server_that_takes_the_connection_but_never_answers_is_dropped_after_the_reply_bound()
    {
        using var silent = new RawServer();
        var link = _rig.StartLink(silent.EndPoint);
        link.ReplyTimeout = 0.5f;
        // Accept blocks, so it runs on another thread while this one steps the frames.
        var accepting = Task.Run(silent.Accept);
        _rig.AssertWait(() => link.State == GameServerLinkState.Online);
        using var peer = await accepting;
        _rig.AssertWait(() => link.RetryWaits.Count == 1);
        Assert.Contains("no heartbeat reply", _rig.App.LogText);
        // The dropped connection is closed: the server reads its end.
        peer.ReceiveTimeout = 5000;
        var buffer = new byte[4096];
        // Drains what the app sent until Receive returns 0, the sign of an orderly close; a
        // connection left open throws after the 5 seconds instead.
        while (peer.Receive(buffer) > 0) { }
    }

    public void Dispose() => _rig.Dispose();
}
