using Stage;
using Stage.Platform;

namespace OrvFramework;

/// <summary>
/// What a failed exchange means to the user: the <c>Sys_Code</c> of a short sentence for each kind
/// of failure. The platform's own text (English, technical) goes to the log only.
/// </summary>
public static class TransportError
{
    /// <summary>The machine has no network at all.</summary>
    public const int NoNetworkCode = 9002;

    /// <summary>The service did not answer: refused, host not found, connection dropped.</summary>
    public const int UnreachableCode = 9004;

    /// <summary>The service took longer than the request timeout.</summary>
    public const int TimedOutCode = 9005;

    /// <summary>The system code for a failed exchange (<see cref="HttpCallBackArgs.HasError"/>).</summary>
    public static int Code(HttpCallBackArgs args) => args.StatusCode switch
    {
        429 => RetValue.TooManyRequestsCode,
        404 => 1008,
        413 => 1007,
        >= 500 => 1006,
        >= 400 => RetValue.BadReplyCode,
        // NOTE: the engine says a timeout only in its error text.
        _ when args.Value?.Contains("timed out", StringComparison.OrdinalIgnoreCase) == true => TimedOutCode,
        _ when NoNetwork() => NoNetworkCode,
        _ => UnreachableCode,
    };

    /// <summary>Logs the platform's text of the failure and shows its sentence as a one-second tip.</summary>
    public static void Report(HttpCallBackArgs args)
    {
        var code = Code(args);
        GameEntry.Log(LogCategory.PROTO, "request failed ({0}): {1}", args.StatusCode, args.Value ?? "");
        GameEntry.UI?.OpenTipFormBySysCode(code, 1f);
    }

    // A service on this machine needs no network.
    private static bool NoNetwork()
    {
        if (Engine.CurrentOrNull?.Platform.Reachability is not NetworkReachability.NotReachable) return false;
        return !Uri.TryCreate(GameEntry.Http?.RealWebAccount, UriKind.Absolute, out var uri) || !uri.IsLoopback;
    }
}
