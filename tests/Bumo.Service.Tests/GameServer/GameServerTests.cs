/*
 * Runs a real service host with its game server on loopback and talks to it through GameClient.
 * xUnit builds a new instance for each test case, so InitializeAsync gives each its own host and
 * data folder and DisposeAsync removes them. The tests lean on the tight limits set there: one
 * idle second, three connections per address and 256-byte frames. ReadConfig unpacks the message
 * the server sends first, and GameClientFrames builds well-formed frames around chosen contents.
 */
using System.Buffers.Binary;
using System.Text;
using Bumo.Service.GameServer;
using Bumo.Service.Hosting;

namespace Bumo.Service.Tests.GameServer;

public sealed class GameServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-game-").FullName;
    private BumoServiceHost _host = null!;

    /// <summary>
    /// The port is only known once the host has started, because Listen asks for port 0; not usable
    /// before InitializeAsync has finished.
    /// </summary>
    private System.Net.IPEndPoint Server => _host.GameServer!;

    public async Task InitializeAsync() => _host = await BumoServiceHost.StartAsync(new ServiceOptions
    {
        DataDir = _dir,
        PrepareDatabaseInBackground = true,
        GameServer = new GameServerOptions
        {
            Listen = "127.0.0.1:0", IdleSeconds = 1, ConnectionsPerAddress = 3, MaxFrameBytes = 256,
            StoreOpen = false, MessageOfTheDay = "欢迎回来",
        },
    });

    public async Task DisposeAsync()
    {
        // The host goes first, since it may still hold files open in the folder. A folder that
        // cannot be deleted after that must not fail the test.
        await _host.DisposeAsync();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_connection_gets_the_switches_first_and_every_heartbeat_is_answered_with_its_time()
    {
        using var client = await GameClient.ConnectAsync(Server);
        var config = await client.ReceiveAsync();
        Assert.Equal((ushort)10007, config!.Value.Code);
        var items = ReadConfig(config.Value.Body);
        // The order is checked too. The store switch and the message text come from the options
        // above; rhythm_game is not set there, so it shows its default.
        Assert.Equal([("store", false, ""), ("rhythm_game", true, ""), ("motd", true, "欢迎回来")], items);

        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (echo, serverTime) = await client.HeartbeatAsync(12.5f);
        Assert.Equal(12.5f, echo);
        // Milliseconds this time, with a second of slack on both sides.
        Assert.InRange(serverTime, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        // A second round on the same socket, with another value, shows that the reply is neither
        // fixed nor the last one the connection gets.
        Assert.Equal(99f, (await client.HeartbeatAsync(99f)).LocalTime);
        // The Web API beside it is untouched.
        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(_host.BaseUrl + "/health"));
    }

    /// <summary>
    /// The first three are raw bytes, the third announcing far more than the 256-byte cap but
    /// sending almost nothing, so it has to be refused on its length. The last two are properly
    /// encoded frames whose message is wrong.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "random bytes", [0x07, 0x00, 1, 2, 3, 4, 5, 6, 7] },
        { "a length under the header", [0x01, 0x00, 0x00] },
        { "over the frame cap", [0xFF, 0x7F, 0x00] },
        { "an unknown message", GameClientFrames.Message(4242, [1]) },
        { "a heartbeat without its time", GameClientFrames.Message(10005, [1, 2]) },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_closes_that_connection_and_no_other(string what, byte[] frame)
    {
        using var good = await GameClient.ConnectAsync(Server);
        using var bad = await GameClient.ConnectAsync(Server);
        // Waiting for the first message makes sure the server has taken up the connection before
        // the bad frame goes out.
        await bad.ReceiveAsync();
        await bad.SendAsync(frame);
        Assert.True(await bad.ClosedAsync(5), what);
        // This connection has been silent since it opened, so the heartbeat has to arrive within
        // the idle second. HeartbeatAsync passes over the unread 10007 message.
        Assert.Equal(3f, (await good.HeartbeatAsync(3f)).LocalTime);
    }

    [Fact]
    public async Task An_address_past_its_connection_cap_is_closed_at_once_and_others_are_not_counted()
    {
        var held = new List<GameClient>();
        for (int i = 0; i < 3; i++) held.Add(await GameClient.ConnectAsync(Server));
        // A message received on each shows that the server has counted all three before the fourth
        // arrives.
        foreach (var c in held) Assert.Equal((ushort)10007, (await c.ReceiveAsync())!.Value.Code);
        // Null means closed without a single message, not even the switches.
        using (var fourth = await GameClient.ConnectAsync(Server)) Assert.Null(await fourth.ReceiveAsync(5));
        // Another loopback address has its own count, although the first address is full.
        using (var other = await GameClient.ConnectAsync(Server, "127.0.0.2")) Assert.Equal((ushort)10007, (await other.ReceiveAsync())!.Value.Code);
        // Frees one place while the other two stay taken. The pause below is shorter than the idle
        // second, after which the server would free places by itself.
        held[0].Dispose();
        // The freed place is given back once the server has seen the close.
        await Task.Delay(300);
        using var again = await GameClient.ConnectAsync(Server);
        Assert.Equal((ushort)10007, (await again.ReceiveAsync())!.Value.Code);
        // Disposes the first client a second time, which a Socket allows.
        foreach (var c in held) c.Dispose();
    }

    [Fact]
    public async Task A_quiet_connection_is_closed_after_the_idle_time_and_heartbeats_keep_one_open()
    {
        using var quiet = await GameClient.ConnectAsync(Server);
        using var busy = await GameClient.ConnectAsync(Server);
        await quiet.ReceiveAsync();
        await busy.ReceiveAsync();
        var started = DateTime.UtcNow;
        // Six waits of 400 ms make about 2.4 seconds, more than twice the idle limit, while each
        // gap stays well under it.
        for (int i = 0; i < 6; i++)
        {
            await Task.Delay(400);
            await busy.HeartbeatAsync(i);
        }
        // The quiet connection should be long closed by now, so a tenth of a second is enough to
        // notice.
        Assert.True(await quiet.ClosedAsync(0.1));
        Assert.True(DateTime.UtcNow - started > TimeSpan.FromSeconds(2));
    }

    [Fact]
    public async Task Two_hundred_clients_at_once_are_all_answered()
    {
        // Needs its own host, as the shared one allows three connections per address and all 200
        // clients come from the same one. Its data folder lies inside _dir and is deleted with it.
        await using var host = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = Path.Combine(_dir, "many"), PrepareDatabaseInBackground = true,
            GameServer = new GameServerOptions { Listen = "127.0.0.1:0", ConnectionsPerAddress = 200 },
        });
        var clients = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => GameClient.ConnectAsync(host.GameServer!)));
        try
        {
            var replies = await Task.WhenAll(clients.Select(async (c, i) =>
            {
                float last = 0;
                // Each client uses its own numbers: client 3 sends 30 to 34 and must end on 34. A
                // reply delivered to the wrong client would show up as a foreign number.
                for (int round = 0; round < 5; round++) last = (await c.HeartbeatAsync(i * 10 + round)).LocalTime;
                return last;
            }));
            // Task.WhenAll returns results in the order of the clients, whichever finished first.
            Assert.Equal(Enumerable.Range(0, 200).Select(i => i * 10 + 4f), replies);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    private static List<(string, bool, string)> ReadConfig(byte[] body)
    {
        // The body starts with a four-byte count, so the items begin at offset 4. Each item is a
        // text, one flag byte and another text, with nothing between them.
        int at = 4, count = BinaryPrimitives.ReadInt32LittleEndian(body);
        string Text()
        {
            // The length counts bytes, not characters: 欢迎回来 is four characters but 12 bytes, so it
            // moves the offset by 14. An empty text still takes two.
            int n = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(at));
            var s = Encoding.UTF8.GetString(body, at + 2, n);
            at += 2 + n;
            return s;
        }
        var items = new List<(string, bool, string)>();
        for (int i = 0; i < count; i++)
        {
            // Each read moves the shared offset, so code, flag and text must be read in exactly
            // this order.
            var code = Text();
            var open = body[at++] == 1;
            items.Add((code, open, Text()));
        }
        return items;
    }
}

internal static class GameClientFrames
{
    /// <summary>
    /// Puts the low byte of the code first: 4242 is 0x1092 and becomes 92 10.
    /// </summary>
    public static byte[] Message(ushort code, byte[] body) => Bumo.Wire.FrameCodec.Encode([(byte)code, (byte)(code >> 8), .. body], Bumo.Wire.XorKey.Default);
}
