/*
 * Checks that invalid configuration is reported at start, in both ways of running the service. The
 * theory launches the built Bumo.Service.dll as a child process with one bad environment variable
 * and examines its exit code and streams. The fact starts the host inside the test process and
 * expects an exception instead.
 */
using System.Diagnostics;
using Bumo.Service.Hosting;
using Microsoft.Extensions.Options;

namespace Bumo.Service.Tests.Api;

/// <summary>A bad setting stops the service at start, with one line naming it.</summary>
public sealed class SettingsTests
{
    [Theory]
    [InlineData("Bumo__Database", "Postgres", "Bumo:ConnectionString")]
    [InlineData("Bumo__SmsSender", "sms-gateway", "Bumo:SmsSender")]
    [InlineData("Bumo__Database", "Oracle", "Bumo:Database")]
    public async Task The_standalone_service_exits_at_start_naming_the_bad_setting(string variable, string value, string named)
    {
        // Port 0 lets the system pick a free port, so a busy one cannot be the cause of the exit.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Bumo.Service.dll"), "--urls", "http://127.0.0.1:0"])
        {
            RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment[variable] = value;
        start.Environment["Bumo__DataDir"] = Directory.CreateTempSubdirectory("bumo-options-").FullName;
        using var service = Process.Start(start)!;
        // Both reads begin before the wait: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        var errors = service.StandardError.ReadToEndAsync();
        var output = service.StandardOutput.ReadToEndAsync();
        // A service that wrongly accepts the setting would run on; the wait then throws after 60
        // seconds.
        await service.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);

        Assert.Equal(1, service.ExitCode);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal("", (await output).Trim());
    }

    [Fact]
    public async Task The_embedded_service_refuses_to_start_on_postgres_without_a_connection_string()
    {
        var dir = Directory.CreateTempSubdirectory("bumo-options-").FullName;
        var e = await Assert.ThrowsAsync<OptionsValidationException>(() =>
            BumoServiceHost.StartAsync(new ServiceOptions { DataDir = dir, Database = DatabaseProvider.Postgres }));
        Assert.Contains("Bumo:ConnectionString", e.Message, StringComparison.Ordinal);
    }
}
