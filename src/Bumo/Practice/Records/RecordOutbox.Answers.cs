using System.Globalization;

namespace OrvFramework;

// How an answer is read: unreachable (try again), refused (drop it) or taken.
public sealed partial class RecordOutbox
{
    // No answer, a service that is failing or busy, or one that asks to slow down: the record is not
    // at fault, so it waits. Any other answer means the service has read it.
    private static bool IsUnreachable(HttpCallBackArgs args) =>
        args.HasError && (args.StatusCode == 0 || args.StatusCode >= 500 || args.StatusCode is 408 or 429);

    /// <summary>Why the service did not take the letter, or null when it did; the account's points follow a taken one.</summary>
    private static string? Refusal(HttpCallBackArgs args)
    {
        if (args.HasError) return args.Value ?? "HTTP " + args.StatusCode.ToString(CultureInfo.InvariantCulture);
        try
        {
            var envelope = RetValue.GetEntity(args.Value);
            if (envelope.HasError) return "error code " + envelope.ErrorCode.ToString(CultureInfo.InvariantCulture);
            var payload = ReplyJson.Action(envelope.Value, out var ok, out var code);
            if (!ok) return "message code " + code.ToString(CultureInfo.InvariantCulture);
            if (payload is { } o && o.TryGetProperty("Score", out _) && GameEntry.Data?.User is { } user)
                user.AccountEntity.Score = ReplyJson.Int(o, "Score");
            return null;
        }
        catch (ReplyFormatException e)
        {
            // It reached the service; sending it again could count it twice.
            return "unreadable reply: " + e.Message;
        }
    }
}
