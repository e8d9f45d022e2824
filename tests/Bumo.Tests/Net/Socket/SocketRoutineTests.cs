/*
 * Tests the socket routine from both sides: how queued messages are grouped into sends, and how
 * received bytes are cut into frames and dispatched as events. The send test needs no server,
 * since it calls OnUpdate by hand and reads batch sizes from BatchSent. The receive tests connect
 * the app's main socket to a RawServer, and listeners collect what is dispatched in _got. Bytes
 * arrive independently of frames, but dispatch happens only when the app is stepped, which lets a
 * test fill the queue first and then count per frame.
 */
using System.Net.Sockets;

namespace OrvFramework.Tests.Net.Socket;

public sealed class SocketRoutineTests : IDisposable
{
    private readonly SocketRig _rig = new();
    private readonly List<(ushort Code, byte[] Body)> _got = [];

    public SocketRoutineTests() => _rig.App.Step();

    /// <summary>
    /// Random bytes hardly shrink if packed, so frame sizes stay close to message sizes, and the
    /// fixed seed repeats them on every run.
    /// </summary>
    private static byte[] Incompressible(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Sends_are_batched_in_order_within_the_byte_budget_a_large_frame_goes_alone_and_every_sixth_step_rests()
    {
        var routine = _rig.Socket.CreateSocketTcpRoutine();
        var batches = new List<int>();
        routine.BatchSent += batches.Add;
        byte[][] messages = [Incompressible(395, 1), Incompressible(495, 2), Incompressible(295, 3)];
        var frames = messages.Select(routine.MakeDate).ToArray();
        // Guards the premise: the first two frames fit together within 1024 bytes, while the
        // third, of about 300, would go over.
        Assert.InRange(frames[0].Length + frames[1].Length, 800, 1024);
        foreach (var m in messages) routine.SendData(m);
        routine.OnUpdate();
        routine.OnUpdate();
        Assert.Equal([frames[0].Length + frames[1].Length, frames[2].Length], batches);

        batches.Clear();
        var big = Incompressible(1990, 4);
        routine.SendData([1, 0]);
        routine.SendData(big);
        routine.SendData([2, 0]);
        for (int i = 0; i < 3; i++) routine.OnUpdate();
        // A two-byte message makes a 7-byte frame. The first is not joined with the big one, which
        // exceeds the budget yet goes out whole, and the last waits its turn to keep the order.
        Assert.Equal([7, routine.MakeDate(big).Length, 7], batches);

        // Five sends so far (two, then three): the next step sends nothing, the one after goes on.
        batches.Clear();
        routine.SendData([3, 0]);
        routine.OnUpdate();
        Assert.Empty(batches);
        routine.OnUpdate();
        Assert.Equal([7], batches);
    }

    [Fact]
    public void Received_frames_are_cut_whole_or_in_pieces_a_bad_crc_is_not_dispatched_and_a_close_stops_reading()
    {
        using var server = new RawServer();
        foreach (ushort code in new ushort[] { 20001, 20002, 20003 })
            GameEntry.Event.SocketEvent.AddEventListener(code, body => _got.Add((code, body!)));
        var routine = _rig.Socket.MainSocket!;
        routine.Connect("127.0.0.1", server.EndPoint.Port);
        // Accept blocks this thread, so Connect has to begin the handshake without a frame being
        // stepped.
        using var peer = server.Accept();
        _rig.AssertWait(() => routine.IsConnected);

        // Both frames go in one send, so a single read may hold two and must be cut at the
        // boundary.
        peer.Send([.. RawServer.Frame(20001, 1), .. RawServer.Frame(20002, 2)]);
        _rig.AssertWait(() => _got.Count == 2);

        var bad = RawServer.Frame(20003, 9);
        // One flipped bit spoils the check but not the frame's size, so the next frame can still
        // be found.
        bad[^1] ^= 0x40;
        peer.Send(bad);
        var piece = RawServer.Frame(20003, 7, 7);
        // One byte, then three, then the rest; the pauses make it likely that each piece is read
        // separately.
        foreach (var range in new[] { 0..1, 1..4, 4..piece.Length })
        {
            peer.Send(piece[range]);
            Thread.Sleep(30);
        }
        _rig.AssertWait(() => _got.Count == 3);
        Assert.Equal([(ushort)20001, (ushort)20002, (ushort)20003], _got.Select(g => g.Code));
        // The body 7, 7 shows that this is the later frame and that the damaged one, with body 9,
        // was dropped.
        Assert.Equal(new byte[] { 7, 7 }, _got[2].Body);

        // Sent just before the close, this frame must still be delivered, which makes the final
        // count four.
        peer.Send(RawServer.Frame(20001, 5));
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        _rig.AssertWait(() => routine.ServerClosed && _rig.App.LogText.Contains("断开连接"));
        Assert.False(routine.IsConnected);
        _rig.App.Step(5);
        Assert.Equal(4, _got.Count);
    }

    [Fact]
    public void The_receive_budget_carries_over_from_frame_to_frame()
    {
        using var server = new RawServer();
        GameEntry.Event.SocketEvent.AddEventListener(20001, body => _got.Add((20001, body!)));
        var routine = _rig.Socket.MainSocket!;
        routine.Connect("127.0.0.1", server.EndPoint.Port);
        using var peer = server.Accept();
        _rig.AssertWait(() => routine.IsConnected);
        peer.Send(Enumerable.Range(0, 8).SelectMany(i => RawServer.Frame(20001, (byte)i)).ToArray());
        // Waits without stepping, so all eight frames are queued before any is dispatched.
        Assert.True(SpinWait.SpinUntil(() => routine.ReceivedWaiting == 8, 5000));
        // Up to MaxReceiveCount + 1 in a frame; every frame counts, even one with nothing to take,
        // and the count is reset only when it runs past the budget.
        var used = routine.ReceiveBudgetUsed;
        _rig.App.Step();
        // With 0 used, the two steps bring the total to 6 and then 8; with 5 used, to 1 and then
        // 7.
        Assert.Equal(6 - used, _got.Count);
        _rig.App.Step();
        Assert.Equal(Math.Min(8, 12 - used), _got.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (byte)i), _got.Select(g => g.Body[0]));
    }

    [Fact]
    public void A_connect_to_an_address_that_is_not_numeric_or_to_a_closed_port_fails_and_is_logged()
    {
        var routine = _rig.Socket.MainSocket!;
        routine.Connect("localhost", 1);
        Assert.True(routine.ConnectFailed);
        Assert.Contains("Socket连接失败：", _rig.App.LogText);
        using (var server = new RawServer()) routine.Connect("127.0.0.1", server.EndPoint.Port == 1 ? 2 : server.EndPoint.Port);
        _rig.AssertWait(() => routine.ConnectFailed);
    }

    public void Dispose() => _rig.Dispose();
}
