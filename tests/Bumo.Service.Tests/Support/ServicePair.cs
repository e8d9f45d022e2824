using Bumo.Service.Hosting;
using Bumo.Service.Security;

namespace Bumo.Service.Tests.Support;

/// <summary>
/// Two service instances on one new PostgreSQL database, as a deployment runs them behind a reverse
/// proxy: one clock, one SMS gateway (a development sink both send to), started together.
/// </summary>
public sealed class ServicePair : IAsyncDisposable
{
    private readonly string _database;

    private ServicePair(TestService a, TestService b, string database)
    {
        A = a;
        B = b;
        _database = database;
    }

    public TestService A { get; }
    public TestService B { get; }
    public DevelopmentSmsSink Sms => A.Sms;

    /// <summary>Instance i % 2: request i of a burst goes to A or B in turn, as a round-robin proxy sends them.</summary>
    public TestService this[int i] => i % 2 == 0 ? A : B;

    /// <summary>
    /// Starts both at once on an empty database (so they migrate and seed it side by side), with the
    /// test defaults of <see cref="TestService"/> changed by <paramref name="tweak"/>.
    /// </summary>
    public static async Task<ServicePair> StartAsync(Action<ServiceOptions>? tweak = null, TimeProvider? clock = null)
    {
        var database = await PostgresAttribute.CreateDatabaseAsync();
        var sms = new DevelopmentSmsSink(TextWriter.Null);
        var starting = new[] { 0, 1 }.Select(_ => TestService.StartAsync(database, null, sms, tweak, clock)).ToArray();
        try
        {
            var both = await Task.WhenAll(starting);
            return new ServicePair(both[0], both[1], database);
        }
        catch
        {
            foreach (var t in starting.Where(t => t.IsCompletedSuccessfully)) await t.Result.DisposeAsync();
            await PostgresAttribute.DropDatabaseAsync(database);
            throw;
        }
    }

    public string NewPhone() => A.NewPhone();

    /// <summary>A new device talking to instance <paramref name="i"/> (see <see cref="ApiClient.On"/> to switch).</summary>
    public ApiClient Client(int i = 0, string? device = null) => this[i].Client(device);

    public async ValueTask DisposeAsync()
    {
        await A.DisposeAsync();
        await B.DisposeAsync();
        await PostgresAttribute.DropDatabaseAsync(_database);
    }
}
