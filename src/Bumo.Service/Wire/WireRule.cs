namespace Bumo.Service.Wire;

/// <summary>Who may call an endpoint.</summary>
public enum Caller
{
    /// <summary>Any signed request (init, log-on, registration, SMS).</summary>
    Anyone,
    /// <summary>A device that is logged on, as anybody.</summary>
    AnyUser,
    /// <summary>A device logged on as the account in the form's UserId.</summary>
    NamedUser,
}

/// <summary>
/// Endpoint metadata read by <see cref="WireFilter"/>. Refusals of actions come as IsSuccess 0 with
/// a MsgCode, of queries as an envelope error. AnyClock skips the t check: the init call is how the
/// app learns the server's time. NoDatabase lets the call through while the database is still being
/// prepared (the init call, which the app's launch waits on).
/// </summary>
public sealed record WireRule(bool IsAction, Caller Caller, bool AnyClock = false, bool NoDatabase = false);

public static class WireRuleExtensions
{
    public static RouteHandlerBuilder Action(this RouteHandlerBuilder b, Caller caller) => b.WithMetadata(new WireRule(true, caller));

    public static RouteHandlerBuilder Query(this RouteHandlerBuilder b, Caller caller, bool anyClock = false, bool noDatabase = false) =>
        b.WithMetadata(new WireRule(false, caller, anyClock, noDatabase));
}
