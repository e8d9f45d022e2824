using System.Collections.Concurrent;

namespace Bumo.Service.Security;

/// <summary>Delivers an SMS code to a phone. Throwing means the code did not go out.</summary>
public interface ISmsSender
{
    Task SendAsync(string mobile, string code, CancellationToken ct);
}

/// <summary>
/// Development sink: writes the code to the service's console (never to any log) and remembers the
/// last code per number, so scripts and tests can read it in-process with <see cref="LastCode"/>.
/// </summary>
public sealed class DevelopmentSmsSink(TextWriter? console = null) : ISmsSender
{
    private readonly ConcurrentDictionary<string, string> _last = new(StringComparer.Ordinal);
    private readonly TextWriter _console = console ?? Console.Out;

    public Task SendAsync(string mobile, string code, CancellationToken ct)
    {
        _last[mobile] = code;
        lock (_console) _console.WriteLine($"[bumo-service sms] {mobile}: 您的验证码是 {code}，5分钟内有效。");
        return Task.CompletedTask;
    }

    /// <summary>The last code sent to the number, or null when none was.</summary>
    public string? LastCode(string mobile) => _last.TryGetValue(mobile, out var c) ? c : null;
}

/// <summary>For a deployment without an SMS gateway: every send fails, so no account can be made or reset.</summary>
public sealed class DisabledSmsSender : ISmsSender
{
    public Task SendAsync(string mobile, string code, CancellationToken ct) =>
        throw new InvalidOperationException("no SMS sender is configured");
}
