/*
 * Answers the launch call from the options, the clock and the request alone, so it is mapped for
 * anyone and without a database.
 */
using Bumo.Service.Hosting;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Bumo.Service.Api;

/// <summary>The launch call: server time and resource base address.</summary>
public static class InitApi
{
    public static void Map(RouteGroupBuilder g) => g.MapPost("/init", Init).Query(Caller.Anyone, anyClock: true, noDatabase: true);

    public sealed record InitReply(int InnerVersion, long ServerTime, string SourceUrl, string TDAppId, bool IsOpenTD, int PayServerNo);

    private static Ok<Envelope> Init(WireRequest wire, ServiceOptions options, TimeProvider clock, Links links)
    {
        wire.Int("ChannelId");
        // A configured version above 0 wins; otherwise the caller's own number is echoed, so 0
        // configured and 7 sent answers 7.
        int inner = options.InnerVersion > 0 ? options.InnerVersion : wire.Int("InnerVersion");
        if (inner is < 0 or > ushort.MaxValue) throw new WireFault(SysCodes.BadParameter);
        return Reply.Query(new InitReply(inner, clock.GetUtcNow().ToUnixTimeSeconds(), links.MediaBase, "", false, 0));
    }
}
