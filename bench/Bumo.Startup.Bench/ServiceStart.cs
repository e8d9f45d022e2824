using System.Diagnostics;
using System.Globalization;
using Bumo.Service.GameServer;
using Bumo.Service.Hosting;

/// <summary>
/// The embedded service's own start, as the desktop program makes it (database behind the
/// listening port), each in a process of its own so every run is cold: when it listens, when its
/// database is ready, and the processor time the process has used by then.
/// </summary>
internal static class ServiceStart
{
    /// <summary>The child's side: starts the service on <paramref name="data"/>, prints one line of figures, stops.</summary>
    public static async Task<int> RunOnceAsync(string data)
    {
        var since = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        await using var host = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = data, Urls = "http://127.0.0.1:0", PrepareDatabaseInBackground = true,
            EchoRegistrationSmsCode = true, GameServer = new GameServerOptions { Listen = "127.0.0.1:0" },
        });
        var listening = (DateTime.UtcNow - since).TotalSeconds;
        await host.DatabaseReady;
        var ready = (DateTime.UtcNow - since).TotalSeconds;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"service {listening:F3} {ready:F3} {cpu:F3}"));
        return 0;
    }

    /// <summary>Runs <paramref name="runs"/> cold starts (fresh folders, or one folder made by a first start) and prints their medians.</summary>
    public static void Measure(int runs, bool returning, string work)
    {
        var kept = Path.Combine(work, "service-returning");
        if (returning) Child(kept);
        var figures = new List<double[]>();
        for (var i = 0; i < runs; i++)
        {
            var f = Child(returning ? kept : Path.Combine(work, $"service{i}"));
            figures.Add(f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: listening {f[0]:F3} s, database ready {f[1]:F3} s, processor {f[2]:F3} s"));
        }
        double Median(int k) => figures.Select(f => f[k]).Order().ElementAt(figures.Count / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"service, {(returning ? "returning" : "fresh")}: listening {Median(0):F3} s, database ready {Median(1):F3} s, preparing {Median(1) - Median(0):F3} s, processor {Median(2):F3} s (medians from the process start)"));
    }

    private static double[] Child(string data)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through dotnet: the bench's own dll comes first.
        if (!Environment.ProcessPath!.EndsWith("Bumo.Startup.Bench", StringComparison.Ordinal)) info.ArgumentList.Add(typeof(ServiceStart).Assembly.Location);
        info.ArgumentList.Add("--service-once");
        info.ArgumentList.Add(data);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the bench did not start itself");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("service ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the service start printed no figures (exit {process.ExitCode}): {output}");
        return [.. line.Split(' ')[1..].Select(s => double.Parse(s, CultureInfo.InvariantCulture))];
    }
}
