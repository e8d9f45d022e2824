/*
 * Serves a length-prefixed binary protocol over Kestrel's connection pipes. OnConnectedAsync takes
 * a place for the client's address at the gate and gives it back however serving ends. In between,
 * ServeAsync writes the config message and then loops: read, let TakeFrames cut out and decode
 * whole frames, write the replies Answer built, mark the bytes used. Connections share the key,
 * the gate and the options, while buffers and timers stay in locals.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Net;
using Bumo.Wire;
using Microsoft.AspNetCore.Connections;

namespace Bumo.Service.GameServer;

/// <summary>
/// One game-server connection on Kestrel's transport: sends the feature switches, then answers
/// heartbeats until the client leaves, goes quiet for the idle time, or sends a bad frame (any
/// of these closes this connection and no other).
/// </summary>
internal sealed class GameServerHandler(GameServerOptions options, AddressGate gate, TimeProvider clock, IHostApplicationLifetime lifetime,
    ILogger<GameServerHandler> log)
    : ConnectionHandler
{
    /// <summary>
    /// Parsed once here because options.Key parses the hexadecimal text again on each read.
    /// </summary>
    private readonly XorKey _key = options.Key;

    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        // The refusal returns before the try, so the finally cannot give back a place that was
        // never taken.
        if (!gate.TryEnter(address))
        {
            log.LogWarning("game server: {Address} holds {Cap} connections already; closed", address, options.ConnectionsPerAddress);
            return;
        }
        try
        {
            // Kestrel waits for its connections when the host stops; a game connection never ends on its own.
            using var closing = CancellationTokenSource.CreateLinkedTokenSource(connection.ConnectionClosed, lifetime.ApplicationStopping);
            await ServeAsync(connection, closing.Token);
        }
        catch (OperationCanceledException)
        {
        }
        catch (ConnectionResetException)
        {
        }
        finally
        {
            gate.Leave(address);
        }
    }

    private async Task ServeAsync(ConnectionContext connection, CancellationToken closed)
    {
        var input = connection.Transport.Input;
        var output = connection.Transport.Output;
        await output.WriteAsync(FrameCodec.Encode(GameMessages.Config(options), _key), closed);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(closed);
        while (true)
        {
            // Replaces the deadline still pending from the previous pass.
            idle.CancelAfter(TimeSpan.FromSeconds(options.IdleSeconds));
            ReadResult read;
            try
            {
                read = await input.ReadAsync(idle.Token);
            }
            catch (OperationCanceledException) when (!closed.IsCancellationRequested)
            {
                if (log.IsEnabled(LogLevel.Information))
                    log.LogInformation("game server: {Connection} idle for {Seconds} s; closed", connection.ConnectionId, options.IdleSeconds);
                return;
            }
            var buffer = read.Buffer;
            var replies = new List<byte[]>();
            var outcome = TakeFrames(ref buffer, replies);
            // Sent before the outcome is checked, so good frames ahead of a bad one still get
            // their answers.
            foreach (var reply in replies) await output.WriteAsync(reply, closed);
            if (outcome is { } bad)
            {
                log.LogWarning("game server: {Connection} sent {What}; closed", connection.ConnectionId, bad);
                return;
            }
            // Consumed up to the first incomplete frame but examined to the end, so the next read
            // waits for new bytes instead of returning the same partial frame at once.
            input.AdvanceTo(buffer.Start, buffer.End);
            if (read.IsCompleted || read.IsCanceled) return;
        }
    }

    // Takes every whole frame from the buffer; the reason when one is bad, null when all were good.
    private string? TakeFrames(ref ReadOnlySequence<byte> buffer, List<byte[]> replies)
    {
        Span<byte> lengthField = stackalloc byte[2];
        while (buffer.Length >= 2)
        {
            // Copied out because the two bytes may lie in different segments of the pipe.
            buffer.Slice(0, 2).CopyTo(lengthField);
            int length = BinaryPrimitives.ReadUInt16LittleEndian(lengthField);
            // The field counts the body only: with a limit of 4096, a length of 4094 passes and
            // 4095 is refused before its body is awaited.
            if (length + 2 > options.MaxFrameBytes) return $"a frame of {length + 2} bytes";
            if (buffer.Length < length + 2) break;
            var body = buffer.Slice(2, length).ToArray();
            buffer = buffer.Slice(length + 2);
            if (!FrameCodec.TryDecode(body, _key, out var code, out var message)) return "a frame that does not decode";
            if (Answer(code, message) is not { } reply) return $"an unknown message {code}";
            replies.Add(FrameCodec.Encode(reply, _key));
        }
        return null;
    }

    /// <summary>
    /// A heartbeat whose body is not 4 bytes also yields null, which ends the connection.
    /// </summary>
    private byte[]? Answer(ushort code, byte[] body) => code switch
    {
        GameMessages.Heartbeat when GameMessages.ReadHeartbeat(body) is { } localTime =>
            GameMessages.HeartbeatReply(localTime, clock.GetUtcNow().ToUnixTimeMilliseconds()),
        _ => null,
    };
}
