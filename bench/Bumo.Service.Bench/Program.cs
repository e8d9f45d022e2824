using Bumo.Service.Bench;

// The standalone service under the app's calls, every figure a ratio to a minimal endpoint of the
// same framework measured in the same run; with "game", the game server's heartbeats per second
// with 200 clients; with "flood", a real user's log-on while another address floods unknown
// numbers. See bench/README.md.
if (args.FirstOrDefault() == ReferenceServer.Mode)
{
    await ReferenceServer.RunAsync(args[1..]);
    return;
}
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
Console.WriteLine($"{settings.Workers} closed-loop workers, {settings.Rounds} alternating rounds of {settings.Seconds} s, service {settings.Service}");
Console.WriteLine("| database | users | case | ratio (median, range) | req/s | reference req/s | p50 ms | p99 ms | reference p50 ms | p50 vs reference |");
Console.WriteLine("| --- | ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
await using var reference = await ServerProcess.ReferenceAsync();
await RatioRun.RunAsync(settings, reference, postgres: null);
if (settings.Postgres is not null) await RatioRun.RunAsync(settings, reference, settings.Postgres);
else Console.WriteLine("(PostgreSQL skipped: pass --postgres CONNECTION or set BUMO_TEST_POSTGRES)");
