using Bumo.Service.Bench;

// Load on loopback: requests per second and latency of log-on and ranking calls, against the
// same server's /health as the machine's ceiling. See bench/README.md.
var settings = BenchSettings.Parse(args);
Console.WriteLine($"{settings.Concurrency} clients, {settings.Seconds} s per case, {settings.Accounts} accounts");
Console.WriteLine("| database | case | requests/s | p50 ms | p99 ms | vs /health |");
Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: |");
await LoadRun.RunAsync(settings, postgres: null);
await LoadRun.RunAsync(settings, postgres: null, durable: false);
if (settings.Postgres is not null) await LoadRun.RunAsync(settings, settings.Postgres);
else Console.WriteLine("(PostgreSQL skipped: pass --postgres CONNECTION or set BUMO_TEST_POSTGRES)");
