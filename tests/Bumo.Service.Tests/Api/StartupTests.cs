/*
 * Tests a host that accepts calls while its database is still being prepared in the background.
 * One test delays the preparation with a lock on the SQLite file, the other makes it fail.
 * DatabaseReady is the task that tells the outcome: calls needing the database wait for it, and
 * the init call answers either way.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.Data.Sqlite;

namespace Bumo.Service.Tests.Api;

/// <summary>A service that listens before its database is ready (the desktop's embedded start).</summary>
public sealed class StartupTests
{
    [Fact]
    public async Task Calls_that_need_the_database_wait_for_it_while_the_init_call_goes_straight_on()
    {
        var dir = Directory.CreateTempSubdirectory("bumo-startup-").FullName;
        // Another connection holds the file: the migration cannot start until it lets go.
        await using var holder = new SqliteConnection($"Data Source={Path.Combine(dir, DatabaseSetup.SqliteFile)};Pooling=False");
        // The lock must be taken before the service starts, or the preparation could finish first.
        // Pooling is off so that closing the connection really releases the file.
        await holder.OpenAsync();
        await using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            await begin.ExecuteNonQueryAsync();
        }
        await using var svc = await TestService.StartAsync(Db.Sqlite, o =>
        {
            o.DataDir = dir;
            o.PrepareDatabaseInBackground = true;
        });
        var app = svc.Client();
        var mobile = svc.NewPhone();
        // Started but not awaited: it cannot finish until the lock is gone, so awaiting it here
        // would hang the test.
        var sms = app.OkAsync("/api_v2/sms/send", ("Mobile", mobile));

        var init = await app.PayloadAsync("/api_v2/init", ("ChannelId", 1), ("InnerVersion", 3));
        Assert.Equal(3, init.GetProperty("InnerVersion").GetInt32());
        // Checked after the init reply has arrived, which shows that init was answered while the
        // preparation and the send were both still pending.
        Assert.False(svc.Host.DatabaseReady.IsCompleted);
        Assert.False(sms.IsCompleted);

        await using (var commit = holder.CreateCommand())
        {
            commit.CommandText = "COMMIT;";
            await commit.ExecuteNonQueryAsync();
        }
        await holder.CloseAsync();
        await svc.Host.DatabaseReady.WaitAsync(TimeSpan.FromSeconds(60));
        // The waiting call completes by itself once the database is ready, with no second request,
        // and its code has gone out.
        await sms.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(svc.Sms.LastCode(mobile));
    }

    [Fact]
    public async Task A_database_that_cannot_be_prepared_fails_its_calls_with_a_server_error()
    {
        var dir = Directory.CreateTempSubdirectory("bumo-startup-").FullName;
        // A folder where the database file should be: nothing can open it.
        Directory.CreateDirectory(Path.Combine(dir, DatabaseSetup.SqliteFile));
        await using var svc = await TestService.StartAsync(Db.Sqlite, o =>
        {
            o.DataDir = dir;
            o.PrepareDatabaseInBackground = true;
        });
        var app = svc.Client();
        // Waits for the preparation to have failed, so the calls below meet a settled failure and
        // not one in progress.
        await Assert.ThrowsAnyAsync<Exception>(() => svc.Host.DatabaseReady.WaitAsync(TimeSpan.FromSeconds(60)));

        await app.PayloadAsync("/api_v2/init", ("ChannelId", 1), ("InnerVersion", 1));
        Assert.Equal(SysCodes.ServerError, await app.ErrorAsync("/api_v2/sms/send", ("Mobile", svc.NewPhone())));
    }
}
