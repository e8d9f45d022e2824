using Bumo.Service.Hosting;
using Bumo.Service.Security;
using Microsoft.Extensions.DependencyInjection;

namespace OrvFramework.Tests.Net;

/// <summary>One real service on a loopback port over a fresh SQLite file, shared by the client tests that need it.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("bumo-client-service-").FullName;
    private int _phones;

    public BumoServiceHost Host { get; private set; } = null!;

    public string BaseUrl => Host.BaseUrl;

    public DevelopmentSmsSink Sms => Host.DevelopmentSms!;

    /// <summary>The resource base address the init reply announces.</summary>
    public string MediaUrl => BaseUrl + "/media/";

    public async Task InitializeAsync() =>
        Host = await BumoServiceHost.StartAsync(new ServiceOptions
        {
            DataDir = _dataDir,
            PasswordIterations = 1000,
            RateLimitPerSecond = 0,
            // As the desktop program's embedded service: the SMS reply carries registration codes.
            EchoRegistrationSmsCode = true,
        }, s => s.AddSingleton(new DevelopmentSmsSink(TextWriter.Null)));

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    /// <summary>A phone number no other test of this run uses.</summary>
    public string NewPhone() => $"139{Environment.ProcessId % 100:D2}{Interlocked.Increment(ref _phones):D6}";
}

[CollectionDefinition(Name)]
public sealed class ServiceCollection : ICollectionFixture<ServiceFixture>
{
    public const string Name = "service";
}
