namespace Bumo.Service.Tests.Support;

/// <summary>A clock the test moves by hand (SMS expiry, log-on waits, send limits).</summary>
public sealed class TestClock : TimeProvider
{
    private DateTimeOffset _now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(int seconds) => _now = _now.AddSeconds(seconds);
}
