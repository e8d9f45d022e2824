using System.Globalization;
using Bumo.Service.Hosting;
using Bumo.Service.Security;

namespace Bumo.Service.Bench;

/// <summary>
/// The standalone service against the reference on one database: for each size of history, rounds
/// that alternate between the two with the same closed-loop workers, then a paced run of each at
/// half of the service's peak.
/// </summary>
internal static class RatioRun
{
    private sealed record Case(string Key, string Name, string Path, Func<Worker, (string, string)[]> Fields, Func<Worker, string, bool> Took);

    private static readonly Case _ranking = new("ranking", "ranking (Count 30)", "/api_v2/ranking/user",
        w => [("UserId", w.UserId), ("Count", "30")], (_, body) => body.Contains("RankingCount", StringComparison.Ordinal));

    private static readonly Case _logOn = new("logon", "token log-on", "/api_v2/account/logon",
        w => [("Mobile", w.Mobile), ("Pwd", w.Token)], TakeToken);

    // The paced run's calls may overlap more than the closed loop's workers: a call waits for a free
    // identity (one call at a time each, a token log-on rotates its token), and with only as many
    // identities as workers, half of peak at the paced run's latency used them all up, so the run
    // measured its own queue (p99 90 ms once, with the service's writer never over 100 ms).
    private const int PacedIdentitiesPerWorker = 4;

    public static async Task RunAsync(BenchSettings s, ServerProcess reference, string? postgres)
    {
        string name = postgres is null ? "SQLite" : "PostgreSQL";
        foreach (int users in s.Sizes)
        {
            var dir = Path.Combine(Path.GetTempPath(), "bumo-service-bench-" + Guid.NewGuid().ToString("N")[..8]);
            string? database = postgres is null ? null : await BenchDatabases.CreateAsync(postgres);
            try
            {
                var options = new ServiceOptions
                {
                    DataDir = dir, Database = database is null ? DatabaseProvider.Sqlite : DatabaseProvider.Postgres, ConnectionString = database,
                };
                var workers = await History.FillAsync(options, users, s.Workers * PacedIdentitiesPerWorker);
                await using var service = await ServerProcess.ServiceAsync(s.Service, new Dictionary<string, string>
                {
                    ["DataDir"] = dir, ["Database"] = options.Database.ToString(), ["ConnectionString"] = database ?? "",
                    ["RateLimitPerSecond"] = "0", ["SeedPractisers"] = "false",
                });
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers.Count });
                var cases = new[] { _ranking, _logOn }.Where(c => s.Cases.Contains(c.Key) && (c != _logOn || users == s.LogOnSize));
                foreach (var c in cases)
                    await CompareAsync(s, name, users, c, workers, http, service.BaseUrl, reference.BaseUrl);
            }
            finally
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                if (database is not null) await BenchDatabases.DropAsync(postgres!, database);
            }
        }
    }

    private static async Task CompareAsync(BenchSettings s, string db, int users, Case c, List<Worker> workers, HttpClient http,
        string serviceUrl, string referenceUrl)
    {
        int firstFailure = 0;
        Func<int, Task<bool>> Call(string baseUrl, bool isService) => async w =>
        {
            var worker = workers[w];
            var (status, body) = await SignedPost.SendAsync(http, baseUrl + c.Path, worker.Device, c.Fields(worker));
            bool ok = status == 200 && (!isService || c.Took(worker, body));
            if (!ok && Interlocked.Exchange(ref firstFailure, 1) == 0) Console.Error.WriteLine($"  first failed call: {status} {body}");
            return ok;
        };
        var service = Call(serviceUrl, true);
        var reference = Call(referenceUrl, false);
        var round = TimeSpan.FromSeconds(s.Seconds);
        // Warmed with every identity, so the paced run's extra ones start on open connections and
        // warm sessions: cold, their first calls all came at once and the run measured connecting.
        await Load.ClosedAsync(workers.Count, TimeSpan.FromSeconds(1), reference);
        await Load.ClosedAsync(workers.Count, TimeSpan.FromSeconds(1), service);
        var ours = new List<Sample>();
        var theirs = new List<Sample>();
        for (int r = 0; r < s.Rounds; r++)
        {
            // Alternating which goes first, so a drift of the machine falls on both alike.
            if (r % 2 == 0) theirs.Add(await Load.ClosedAsync(s.Workers, round, reference));
            ours.Add(await Load.ClosedAsync(s.Workers, round, service));
            if (r % 2 == 1) theirs.Add(await Load.ClosedAsync(s.Workers, round, reference));
        }
        var ratios = ours.Zip(theirs, (o, t) => o.Rps / t.Rps).Order().ToArray();
        var mine = Merge(ours);
        var ref0 = Merge(theirs);
        int failures = ours.Sum(o => o.Failures) + theirs.Sum(t => t.Failures);
        Console.WriteLine(Invariant(
            $"| {db} | {users:N0} | {c.Name} | {ratios[ratios.Length / 2]:F3} ({ratios[0]:F3}-{ratios[^1]:F3}) | {mine.Rps:F0} | {ref0.Rps:F0} | {mine.P(0.5):F2} | {mine.P(0.99):F2} | {ref0.P(0.5):F2} | {mine.P(0.5) / ref0.P(0.5):F1} |"));

        double rate = mine.Rps / 2;
        var pacedOurs = await Load.PacedAsync(workers.Count, rate, round * 2, service);
        var pacedTheirs = await Load.PacedAsync(workers.Count, rate, round * 2, reference);
        failures += pacedOurs.Failures + pacedTheirs.Failures;
        Console.WriteLine(Invariant(
            $"| {db} | {users:N0} | {c.Name}, paced at {rate:F0}/s | | | | {pacedOurs.P(0.5):F2} | {pacedOurs.P(0.99):F2} | {pacedTheirs.P(0.99):F2} (p99) | {pacedOurs.P(0.99) / pacedTheirs.P(0.99):F1} |"));
        if (failures > 0) Console.Error.WriteLine($"  {db} {users} {c.Name}: {failures} calls failed");
    }

    private static Sample Merge(List<Sample> samples) =>
        new(samples.Average(x => x.Rps), [.. samples.SelectMany(x => x.Ms).Order()], samples.Sum(x => x.Failures));

    private static bool TakeToken(Worker w, string reply)
    {
        int at = reply.IndexOf(CredentialTokens.Prefix, StringComparison.Ordinal);
        if (at < 0) return false;
        w.Token = reply.Substring(at, CredentialTokens.Prefix.Length + 43);
        return true;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
