using Bumo.Service.Bench;

// Load on loopback: requests per second and latency of log-on and ranking calls, against the
// same server's /health as the machine's ceiling; with "game", the game server's heartbeats per
// second with 200 clients; with "flood", a real user's log-on while another
// address floods unknown numbers, against the same user on the idle service. See bench/README.md.
var settings = BenchSettings.Parse(args);
if (args.FirstOrDefault() == "game")
{
    Console.WriteLine($"{settings.Seconds} s of closed-loop heartbeats");
    Console.WriteLine("| clients | heartbeats/s | p50 ms | p99 ms |");
    Console.WriteLine("| ---: | ---: | ---: | ---: |");
    await GameServerRun.RunAsync(settings);
    return;
}
if (args.FirstOrDefault() == "flood")
{
    Console.WriteLine($"{settings.Seconds} s per phase; the real user's password log-on, one call at a time");
    Console.WriteLine("| database | phase | n | p50 ms | p95 ms | p50 vs idle |");
    Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: |");
    await FloodRun.RunAsync(settings, postgres: null);
    if (settings.Postgres is not null) await FloodRun.RunAsync(settings, settings.Postgres);
    return;
}
Console.WriteLine($"{settings.Concurrency} clients, {settings.Seconds} s per case, {settings.Accounts} accounts");
Console.WriteLine("| database | case | requests/s | p50 ms | p99 ms | vs /health |");
Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: |");
await LoadRun.RunAsync(settings, postgres: null);
await LoadRun.RunAsync(settings, postgres: null, durable: false);
if (settings.Postgres is not null) await LoadRun.RunAsync(settings, settings.Postgres);
else Console.WriteLine("(PostgreSQL skipped: pass --postgres CONNECTION or set BUMO_TEST_POSTGRES)");
