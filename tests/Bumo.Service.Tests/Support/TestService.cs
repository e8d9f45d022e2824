using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Security;
using Microsoft.Extensions.DependencyInjection;

namespace Bumo.Service.Tests.Support;

/// <summary>A real service on a loopback port over a fresh database (a temp SQLite file or a new PostgreSQL database).</summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly string _dataDir;
    // Process-wide, so services sharing a database (ServicePair) never hand out the same number.
    private static int _phones;
    private readonly string? _postgres;

    private TestService(BumoServiceHost host, string dataDir, string? postgres, LogCapture log)
    {
        Host = host;
        Log = log;
        _dataDir = dataDir;
        _postgres = postgres;
    }

    public BumoServiceHost Host { get; }
    public TimeProvider Clock => Host.Services.GetRequiredService<TimeProvider>();
    public DevelopmentSmsSink Sms => Host.DevelopmentSms!;

    /// <summary>The warnings and errors the service logged.</summary>
    public LogCapture Log { get; }

    /// <summary>
    /// Starts a service on <paramref name="db"/> with test defaults (cheap password hashing, no rate
    /// limit) changed by <paramref name="tweak"/>, and on <paramref name="clock"/> when given.
    /// </summary>
    public static async Task<TestService> StartAsync(Db db, Action<ServiceOptions>? tweak = null, TimeProvider? clock = null)
    {
        string? pg = db == Db.Postgres ? await PostgresAttribute.CreateDatabaseAsync() : null;
        return await StartAsync(pg, pg, new DevelopmentSmsSink(TextWriter.Null), tweak, clock);
    }

    /// <summary>
    /// Starts a service on the PostgreSQL database <paramref name="postgres"/> (SQLite when null),
    /// sending SMS to <paramref name="sms"/>; it drops <paramref name="ownedDatabase"/> when disposed.
    /// </summary>
    internal static async Task<TestService> StartAsync(string? postgres, string? ownedDatabase, DevelopmentSmsSink sms,
        Action<ServiceOptions>? tweak, TimeProvider? clock)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bumo-service-test-" + Guid.NewGuid().ToString("N")[..12]);
        var options = new ServiceOptions
        {
            DataDir = dir,
            Database = postgres is not null ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite,
            ConnectionString = postgres,
            PasswordIterations = 1000,
            RateLimitPerSecond = 0,
            // Tests count accounts and places; the ones about the demonstration practisers ask for them.
            SeedPractisers = false,
        };
        tweak?.Invoke(options);
        // A tweak may name its own folder; it is this service's to remove all the same.
        dir = options.DataDir ?? dir;
        var log = new LogCapture();
        var host = await BumoServiceHost.StartAsync(options, s =>
        {
            if (clock is not null) s.AddSingleton(clock);
            s.AddSingleton(sms);
            s.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(log);
        });
        return new TestService(host, dir, ownedDatabase, log);
    }

    /// <summary>A phone number no other test of this process uses.</summary>
    public string NewPhone() => $"13{Environment.ProcessId % 10}{Interlocked.Increment(ref _phones):D8}";

    public ApiClient Client(string? device = null) => new(this, device ?? "device-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>A client whose requests come from another loopback address (127.0.0.2, ...), as another machine's would.</summary>
    public ApiClient ClientFrom(string sourceAddress) => new(this, "device-" + Guid.NewGuid().ToString("N")[..10], ApiClient.From(sourceAddress));

    /// <summary>Runs a query against the service's own database.</summary>
    public async Task<T> DbAsync<T>(Func<ServiceDb, Task<T>> query)
    {
        await using var scope = Host.Services.CreateAsyncScope();
        return await query(scope.ServiceProvider.GetRequiredService<ServiceDb>());
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        if (_postgres is not null) await PostgresAttribute.DropDatabaseAsync(_postgres);
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
