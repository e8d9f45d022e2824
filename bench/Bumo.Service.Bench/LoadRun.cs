/*
 * Starts the service inside this process on a new temporary folder, or on a PostgreSQL database
 * created for the run, and prints one table row per case. FillAsync writes accounts and practice
 * records straight through the service's own classes and returns clients that already hold a
 * token. Cases then supplies the calls in a fixed order, and LoadAsync repeats one of them from
 * many workers over HTTP. The clients are shared state: a log-on reply replaces a client's token,
 * and later token log-ons send the new one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Security;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Bumo.Service.Bench;

/// <summary>One database: start the service, fill it, and load each case with closed-loop clients.</summary>
internal static class LoadRun
{
    /// <summary>
    /// Used twice, and both must agree: FillAsync stores its hash, and the password log-on case
    /// sends the plain text.
    /// </summary>
    private const string Password = "bench-password";

    private sealed record Client(string Device, int UserId, string Mobile)
    {
        /// <summary>
        /// Settable because TakeToken overwrites it after a successful log-on; FillAsync gives the
        /// first value.
        /// </summary>
        public string Token { get; set; } = "";
    }

    public static async Task RunAsync(BenchSettings s, string? postgres, bool durable = true)
    {
        string? database = postgres is null ? null : await CreateDatabaseAsync(postgres);
        var dir = Path.Combine(Path.GetTempPath(), "bumo-service-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var host = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = dir, RateLimitPerSecond = 0, SqliteDurableCommits = durable,
            Database = database is null ? DatabaseProvider.Sqlite : DatabaseProvider.Postgres, ConnectionString = database,
        });
        try
        {
            var clients = await FillAsync(host, s.Accounts);
            // A worker has one request in flight at a time, so twice as many connections as
            // workers keeps calls from queueing inside the client.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = s.Concurrency * 2 });
            string name = database is not null ? "PostgreSQL" : durable ? "SQLite" : "SQLite, relaxed commits";
            double ceiling = 0;
            foreach (var (label, call) in Cases(host.BaseUrl, http))
            {
                var r = await LoadAsync(s, clients, call);
                // The first case becomes the yardstick for the last column, so its own row shows
                // 100 %. With a ceiling of 20,000 requests per second, a later case at 5,000 shows
                // 25 %.
                if (ceiling == 0) ceiling = r.Rps;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {label} | {r.Rps:F0} | {r.P50:F2} | {r.P99:F2} | {r.Rps / ceiling:P1} |"));
            }
        }
        finally
        {
            // The host stops first because it still uses the folder and the database that the next
            // two steps remove.
            await host.DisposeAsync();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (database is not null) await DropDatabaseAsync(postgres!, database);
        }
    }

    /// <summary>
    /// The order matters: RunAsync takes the first case as its ceiling, so the health call must
    /// stay in front. A call reports success by what the reply contains, not by its HTTP status.
    /// </summary>
    private static IEnumerable<(string, Func<Client, Task<bool>>)> Cases(string baseUrl, HttpClient http)
    {
        yield return ("GET /health", async c => (await http.GetStringAsync(baseUrl + "/health")) == "ok");
        yield return ("log-on with token", async c =>
        {
            var reply = await PostAsync(http, baseUrl + "/api_v2/account/logon", c, ("Mobile", c.Mobile), ("Pwd", c.Token));
            return TakeToken(c, reply);
        });
        yield return ("ranking (Count 30)", async c =>
            (await PostAsync(http, baseUrl + "/api_v2/ranking/user", c, ("UserId", c.UserId.ToString(CultureInfo.InvariantCulture)), ("Count", "30")))
                .Contains("RankingCount", StringComparison.Ordinal));
        yield return ("log-on with password", async c =>
        {
            var reply = await PostAsync(http, baseUrl + "/api_v2/account/logon", c, ("Mobile", c.Mobile), ("Pwd", Password));
            return TakeToken(c, reply);
        });
    }

    private sealed record Result(double Rps, double P50, double P99);

    /// <summary>Each client loops on its own account for the given time, after a one-second warm-up.</summary>
    private static async Task<Result> LoadAsync(BenchSettings s, List<Client> clients, Func<Client, Task<bool>> call)
    {
        // One slot per worker, so latencies are recorded without a lock. Worker puts a new list in
        // its slot when it starts, which also discards the list from the warm-up.
        var latencies = new List<double>[s.Concurrency];
        int failures = 0;
        async Task Worker(int w, TimeSpan length, bool record)
        {
            // With 10 clients and 12 workers, workers 0 and 10 both use the first client, so
            // workers have an account to themselves only when there are at least as many accounts
            // as workers.
            var mine = clients[w % clients.Count];
            var list = latencies[w] = [];
            // The deadline is checked only before a call. A call begun just in time runs to its
            // end and is still recorded.
            var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < end)
            {
                long start = Stopwatch.GetTimestamp();
                bool ok = await call(mine);
                // A failed call is counted but its latency stays in the figures. An exception is
                // not caught here; it ends the whole run through Task.WhenAll.
                if (!ok) Interlocked.Increment(ref failures);
                if (record) list.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(w => Task.Run(() => Worker(w, TimeSpan.FromSeconds(1), false))));
        // Drops warm-up failures, so the count covers the measured period only.
        failures = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(w => Task.Run(() => Worker(w, TimeSpan.FromSeconds(s.Seconds), true))));
        // Read after the last worker has finished, so the rate is divided by the real duration,
        // including calls that overran the deadline.
        double elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        if (failures > 0) Console.Error.WriteLine($"  {failures} requests failed");
        // Percentiles are picked by index from the sorted latencies: of 1,000 values, index 500 is
        // the median and index 990 the 99th percentile. At least one recorded call is needed.
        return new Result(all.Length / elapsed, all[all.Length / 2], all[(int)(all.Length * 0.99)]);
    }

    /// <summary>Accounts, each with its own device session and token, and twenty practice sessions for the ranking.</summary>
    private static async Task<List<Client>> FillAsync(BumoServiceHost host, int accounts)
    {
        await using var scope = host.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
        // Hashed once and shared by the accounts, so filling does not pay for a password hash per
        // account.
        var hash = host.Services.GetRequiredService<PasswordHasher>().Hash(Password);
        // The fixed seed repeats the same practice times from run to run, which keeps rankings
        // comparable.
        var rnd = new Random(7);
        var list = new List<Account>();
        // The index makes the numbers distinct: account 42 gets mobile 13900000042 and OpenId
        // 20000042.
        for (int i = 0; i < accounts; i++)
            list.Add(new Account { Mobile = $"139{i:D8}", OpenId = 20_000_000 + i, NickName = $"用户{i}", PasswordHash = hash, ImgHead = "thumb/head-1.jpg", Score = 100 });
        db.Accounts.AddRange(list);
        // Saved before the practice records are built, because they refer to the accounts by Id.
        await db.SaveChangesAsync();
        foreach (var a in list)
            for (int k = 0; k < 20; k++)
                db.PracticeRecords.Add(new PracticeRecord { AccountId = a.Id, Kind = RecordKind.Practice, Beats = 4, Rhythm = 1, Bpm = 80, Time = rnd.Next(30, 900), Count = 100, Accuracy = 80 });
        await db.SaveChangesAsync();
        var sessions = scope.ServiceProvider.GetRequiredService<Sessions>();
        var clients = new List<Client>();
        foreach (var a in list)
        {
            var c = new Client("bench-" + a.Id, a.Id, a.Mobile);
            // The token is issued for this device name, the same one PostAsync later sends as
            // deviceIdentifier.
            c.Token = await sessions.LogOnAsync(a.Id, c.Device, CancellationToken.None);
            clients.Add(c);
        }
        return clients;
    }

    private static async Task<string> PostAsync(HttpClient http, string url, Client c, params (string Key, string Value)[] fields) =>
        (await SendAsync(http, url, c.Device, fields)).Body;

    /// <summary>A signed form post as the app makes it; the reply's HTTP status and text.</summary>
    internal static async Task<(int Status, string Body)> SendAsync(HttpClient http, string url, string device, params (string Key, string Value)[] fields)
    {
        // Taken once, because the same second must go into both the signature and the form's t
        // field.
        long t = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{t},{device}")));
        var form = fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))
            .Append(new("deviceIdentifier", device)).Append(new("deviceModel", "bench"))
            .Append(new("sign", sign)).Append(new("t", t.ToString(CultureInfo.InvariantCulture)));
        // An error status does not throw here; it is returned with its body for the caller to
        // judge.
        using var r = await http.PostAsync(url, new FormUrlEncodedContent(form));
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Finds the token by its prefix anywhere in the reply and keeps the prefix plus the 43
    /// characters after it. Without a prefix it returns false and leaves the client's old token in
    /// place.
    /// </summary>
    private static bool TakeToken(Client c, string reply)
    {
        int at = reply.IndexOf(CredentialTokens.Prefix, StringComparison.Ordinal);
        if (at < 0) return false;
        c.Token = reply.Substring(at, CredentialTokens.Prefix.Length + 43);
        return true;
    }

    /// <summary>
    /// Returns a connection string for the new database, not its bare name. The name is put into
    /// the SQL as text, since an identifier cannot be a parameter; it holds only a fixed prefix and
    /// hex digits.
    /// </summary>
    internal static async Task<string> CreateDatabaseAsync(string server)
    {
        var name = "bumo_bench_" + Guid.NewGuid().ToString("N")[..12];
        await using var c = new NpgsqlConnection(server);
        await c.OpenAsync();
        await using (var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c)) await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 200 }.ToString();
    }

    /// <summary>
    /// Takes the connection string made by CreateDatabaseAsync and reads the name back out of it.
    /// It connects through the server string because PostgreSQL refuses to drop the database a
    /// session is connected to.
    /// </summary>
    internal static async Task DropDatabaseAsync(string server, string database)
    {
        // Closes idle pooled connections to the database; FORCE below ends sessions that remain.
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(server);
        await c.OpenAsync();
        var name = new NpgsqlConnectionStringBuilder(database).Database;
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
