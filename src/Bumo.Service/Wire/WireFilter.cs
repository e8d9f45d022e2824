using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Security;

namespace Bumo.Service.Wire;

/// <summary>
/// Runs before every API handler: refuses unreadable forms, bad signatures, stale time stamps and
/// callers without the session the endpoint needs; turns handler refusals and faults into envelopes.
/// </summary>
// Made once per endpoint, so the singletons are taken then rather than looked up per request.
internal sealed class WireFilter(ServiceOptions options, TimeProvider clock, DatabaseGate gate, OpenConnections connections) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var rule = http.GetEndpoint()?.Metadata.GetMetadata<WireRule>() ?? new WireRule(false, Caller.NamedUser);
        // Handlers that read no field do not take the request; the form is read (once) all the same.
        var wire = WireArgument(context) ?? await WireRequest.BindAsync(http, null);
        if (wire.Fault is int fault) return Reply.Error(fault);
        var services = http.RequestServices;
        try
        {
            if (Check(wire, rule) is int refused) return Reply.Error(refused);
            if (!rule.NoDatabase)
            {
                await gate.WaitAsync(http.RequestAborted);
                await connections.OpenAsync(services.GetRequiredService<ServiceDb>(), http.RequestAborted);
            }
            if (rule.Caller != Caller.Anyone)
            {
                var sessions = services.GetRequiredService<Sessions>();
                int wanted = rule.Caller == Caller.NamedUser ? wire.Int("UserId") : 0;
                var (status, account) = await sessions.CheckAsync(wire.DeviceId, wanted, http.RequestAborted);
                if (status != 0) return rule.IsAction ? Reply.Refused(status) : Reply.Error(status);
                wire.UserId = account;
            }
            return await next(context);
        }
        catch (WireFault f)
        {
            return rule.IsAction && f.Code >= 2000 ? Reply.Refused(f.Code) : Reply.Error(f.Code);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            services.GetRequiredService<ILoggerFactory>().CreateLogger<WireFilter>()
                .LogError(e, "{Path} failed", http.Request.Path.Value);
            return Reply.Error(SysCodes.ServerError);
        }
    }

    private static WireRequest? WireArgument(EndpointFilterInvocationContext context)
    {
        foreach (var a in context.Arguments)
            if (a is WireRequest w) return w;
        return null;
    }

    private int? Check(WireRequest wire, WireRule rule)
    {
        long t = wire.Long("t");
        if (!Signature.Matches(options.SignPattern, t, wire.DeviceId, wire.Text("sign", 64))) return SysCodes.BadSign;
        if (rule.AnyClock) return null;
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        // Compared as bounds: now - t overflows for a t near the ends of the range.
        return t < now - options.ClockSkewSeconds || t > now + options.ClockSkewSeconds ? SysCodes.Expired : null;
    }
}
