/*
 * Measures how much one user's password log-on slows down while a second loopback address floods
 * the same service with log-ons. RunAsync starts a host on a fresh SQLite or PostgreSQL database,
 * adds the user, warms up, times the idle service and then times it again with the flood running
 * in the background. Both result rows go to standard output, while the flood's own tally goes to
 * standard error. The host, its folder and its database are removed at the end, even when a phase
 * throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Security;
using Microsoft.Extensions.DependencyInjection;

namespace Bumo.Service.Bench;

/// <summary>
/// A real user's password log-on, first on the idle service (the reference), then while another
/// address floods log-ons of unknown numbers at its whole rate-limiter budget. Production settings
/// throughout: 600,000 iterations, the rate limiter on.
/// </summary>
internal static class FloodRun
{
    private const string Password = "bench-password";
    private const string UserMobile = "13900000001";
    private static readonly IPAddress _flooderAddress = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// A null server string selects SQLite in the temporary folder; otherwise a new database is
    /// created on that server.
    /// </summary>
    public static async Task RunAsync(BenchSettings s, string? postgres)
    {
        string? database = postgres is null ? null : await BenchDatabases.CreateAsync(postgres);
        var dir = Path.Combine(Path.GetTempPath(), "bumo-service-bench-" + Guid.NewGuid().ToString("N")[..8]);
        // RateLimitPerSecond is left at its default and read back below as the flood's pace, so
        // the flood follows the limit the service is running with.
        var options = new ServiceOptions
        {
            DataDir = dir, Database = database is null ? DatabaseProvider.Sqlite : DatabaseProvider.Postgres, ConnectionString = database,
        };
        var host = await BumoServiceHost.StartAsync(options);
        try
        {
            await AddUserAsync(host);
            string name = database is null ? "SQLite" : "PostgreSQL";
            using var user = new HttpClient();
            // Flood calls do not wait for each other, so many can be open at once. When all 1000
            // connections are busy, further calls queue in the client, and that time counts in
            // their latency.
            using var flooder = new HttpClient(new SocketsHttpHandler { ConnectCallback = ConnectFrom(_flooderAddress), MaxConnectionsPerServer = 1000 });
            var url = host.BaseUrl + "/api_v2/account/logon";

            // Warm-up: the result is dropped so that first-call costs such as JIT compilation and
            // connecting stay out of the reference.
            await UserLogOnsAsync(user, url, TimeSpan.FromSeconds(1));
            var idle = await UserLogOnsAsync(user, url, TimeSpan.FromSeconds(s.Seconds));
            using var stop = new CancellationTokenSource();
            // Not awaited here, so the flood runs alongside the user's log-ons until the token is
            // cancelled.
            var flood = FloodAsync(flooder, url, options.RateLimitPerSecond, stop.Token);
            // Lets the flood build up before the loaded phase is timed.
            await Task.Delay(TimeSpan.FromSeconds(1));
            var loaded = await UserLogOnsAsync(user, url, TimeSpan.FromSeconds(s.Seconds));
            await stop.CancelAsync();
            // Cancelling only stops new calls; this waits for the replies to those already sent,
            // and they are in the tally too.
            var answers = await flood;

            // The idle median is the divisor for both rows, so the idle row shows 1.00x, and a
            // loaded median of 300 ms against 200 ms would show 1.50x.
            double reference = Percentile(idle, 0.5);
            Console.WriteLine(Row(name, "idle (reference)", idle, reference));
            Console.WriteLine(Row(name, $"while {_flooderAddress} floods at {options.RateLimitPerSecond}/s", loaded, reference));
            var latencies = answers.Select(a => a.Ms).Order().ToList();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  flood {name}: {answers.Count} sent, checked {answers.Count(a => a.Kind == "checked")}, shed {answers.Count(a => a.Kind == "shed")}, " +
                $"over the budget {answers.Count(a => a.Kind == "429")}, other {answers.Count(a => a.Kind == "other")}, " +
                $"p50 {Percentile(latencies, 0.5):F2} ms, p95 {Percentile(latencies, 0.95):F2} ms"));
        }
        finally
        {
            // The host goes first, since it is still using the files and the database removed
            // next.
            await host.DisposeAsync();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (database is not null) await BenchDatabases.DropAsync(postgres!, database);
        }
    }

    /// <summary>
    /// The samples must be sorted already, because Percentile only indexes into them.
    /// </summary>
    private static string Row(string database, string phase, List<double> ms, double reference) =>
        string.Create(CultureInfo.InvariantCulture,
            $"| {database} | {phase} | {ms.Count} | {Percentile(ms, 0.5):F0} | {Percentile(ms, 0.95):F0} | {Percentile(ms, 0.5) / reference:F2}x |");

    /// <summary>One user logging on with the password again and again, one call at a time, from 127.0.0.1.</summary>
    private static async Task<List<double>> UserLogOnsAsync(HttpClient http, string url, TimeSpan length)
    {
        var list = new List<double>();
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        // The time is checked between calls only, so the last log-on may end after the deadline
        // and still counts.
        while (Stopwatch.GetTimestamp() < end)
        {
            long start = Stopwatch.GetTimestamp();
            var (_, body) = await SignedPost.SendAsync(http, url, "bench-user", ("Mobile", UserMobile), ("Pwd", Password));
            list.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // A reply without a credential token is reported, but its time stays in the list and
            // the run goes on.
            if (!body.Contains(CredentialTokens.Prefix, StringComparison.Ordinal)) Console.Error.WriteLine($"  the user's log-on failed: {body}");
        }
        // Sorted here because Percentile relies on it.
        list.Sort();
        return list;
    }

    private sealed record Answer(string Kind, double Ms);

    /// <summary>Log-ons of a new random number each, sent on a fixed schedule (not waiting for replies) until stopped.</summary>
    private static async Task<List<Answer>> FloodAsync(HttpClient http, string url, int perSecond, CancellationToken stop)
    {
        var sent = new List<Task<Answer>>();
        // A fixed seed gives the same sequence of numbers in each run.
        var rnd = new Random(11);
        var clock = Stopwatch.StartNew();
        for (int i = 0; !stop.IsCancellationRequested; i++)
        {
            // Each call is due at i / perSecond from the start, not a pause after the previous
            // one, so delays do not add up. At 50 per second, call 100 is due at 2 s; if the loop
            // is late, the difference is negative and the call goes out at once.
            var due = TimeSpan.FromSeconds((double)i / perSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(due, stop);
                }
                catch (OperationCanceledException)
                {
                    // Leaves the loop rather than the method, so the calls already sent are still
                    // collected.
                    break;
                }
            }
            // Builds eleven digits: "13", one digit from 3 to 9, and eight digits padded with
            // zeros, so 42 becomes 00000042.
            var mobile = "13" + rnd.Next(3, 10).ToString(CultureInfo.InvariantCulture) + rnd.Next(0, 100_000_000).ToString("D8", CultureInfo.InvariantCulture);
            sent.Add(OneAsync(mobile));
        }
        return [.. await Task.WhenAll(sent)];

        async Task<Answer> OneAsync(string mobile)
        {
            long start = Stopwatch.GetTimestamp();
            var (status, body) = await SignedPost.SendAsync(http, url, "bench-flooder", ("Mobile", mobile), ("Pwd", "guess-123"));
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Checked before the body is parsed, so a rate-limited reply need not be JSON.
            if (status == 429) return new Answer("429", ms);
            var e = JsonDocument.Parse(body).RootElement;
            // Error code 1004 is tallied as "shed" and other errors as "other".
            if (e.GetProperty("HasError").GetBoolean()) return new Answer(e.GetProperty("ErrorCode").GetInt32() == 1004 ? "shed" : "other", ms);
            // Value is a string that itself holds JSON, hence the second parse.
            var reply = JsonDocument.Parse(e.GetProperty("Value").GetString()!).RootElement;
            return new Answer(reply.GetProperty("MsgCode").GetInt32() == 2001 ? "checked" : "other", ms);
        }
    }

    private static async Task AddUserAsync(BumoServiceHost host)
    {
        // The database context is taken from a scope of its own, which disposes it once the user
        // is saved.
        await using var scope = host.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
        // The hash comes from the running service's own hasher, so its log-on can verify the same
        // password.
        db.Accounts.Add(new Account
        {
            Mobile = UserMobile, OpenId = 20_000_001, NickName = "用户", ImgHead = "thumb/head-1.jpg", Score = 100,
            PasswordHash = host.Services.GetRequiredService<PasswordHasher>().Hash(Password),
        });
        await db.SaveChangesAsync();
    }

    /// <summary>Connections from another loopback address, so the service sees a second client.</summary>
    private static Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> ConnectFrom(IPAddress from) => async (context, ct) =>
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Binding before connecting fixes the source address; port 0 lets the system choose a
            // free port.
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            // From here the stream owns the socket and closes it; until then the catch below has
            // to.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    };

    /// <summary>
    /// Takes index floor(n * p), capped at the last one: of 10 values, 0.95 gives index 9. An empty
    /// list gives NaN.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
}
