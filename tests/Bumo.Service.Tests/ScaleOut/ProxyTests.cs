using System.Net;
using Bumo.Service.Tests.Support;

namespace Bumo.Service.Tests.ScaleOut;

/// <summary>Behind a reverse proxy the limits must see each client, and nobody else may claim to be one.</summary>
public sealed class ProxyTests
{
    private static readonly HttpClient _http = new();

    private static async Task<List<HttpStatusCode>> HealthAsync(TestService svc, Func<int, string> forwardedFor, int count = 10)
    {
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, svc.Host.BaseUrl + "/health");
            request.Headers.Add("X-Forwarded-For", forwardedFor(i));
            using var reply = await _http.SendAsync(request);
            statuses.Add(reply.StatusCode);
        }
        return statuses;
    }

    [Theory, Sqlite]
    public async Task Each_forwarded_client_has_its_own_rate_limit_only_when_the_proxy_is_trusted(Db db)
    {
        // The test talks from loopback: trusted as the proxy in the first case, a stranger in the others.
        (string Trusted, bool OwnLimits)[] cases = [("127.0.0.1", true), ("", false), ("10.9.9.0/24, 10.1.1.1", false)];
        foreach (var (trusted, ownLimits) in cases)
        {
            await using var svc = await TestService.StartAsync(db, o =>
            {
                o.RateLimitPerSecond = 1;
                o.RateLimitBurst = 3;
                o.TrustedProxies = trusted;
            });
            // A caller naming a new address each time gets past the limit only when a trusted proxy names them.
            var rotating = await HealthAsync(svc, i => $"203.0.113.{i + 1}");
            Assert.Equal(ownLimits, rotating.All(s => s == HttpStatusCode.OK));
            Assert.All(rotating, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.TooManyRequests }));
            if (ownLimits)
                // One forwarded client is still held to its own limit.
                Assert.Contains(HttpStatusCode.TooManyRequests, await HealthAsync(svc, _ => "198.51.100.7"));
        }
    }
}
