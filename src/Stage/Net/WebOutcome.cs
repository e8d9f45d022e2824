namespace Stage.Net;

/// <summary>What a finished transfer produced; built off the main thread, published on it.</summary>
internal sealed record WebOutcome(
    long Code,
    string? Error,
    bool IsNetworkError,
    bool WasAborted,
    byte[] Body,
    IReadOnlyDictionary<string, string> Headers)
{
    internal static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public static WebOutcome NetworkFailure(string error, bool aborted = false) =>
        new(0, error, IsNetworkError: true, aborted, [], NoHeaders);
}
