using Bumo.Service.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Copies SQLite's WAL back into the database file on a connection of its own, a few times a
/// second, in PASSIVE mode: it waits for no reader and blocks no writer. Done by the committing
/// connection (SQLite's default), the copy and the flush of the database file fell inside the
/// commit that every grouped write was waiting for.
/// </summary>
internal sealed class SqliteCheckpoints(IServiceProvider services, ServiceOptions options, DatabaseGate gate, ILogger<SqliteCheckpoints> log)
    : BackgroundService
{
    private static readonly TimeSpan _every = TimeSpan.FromMilliseconds(100);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (options.Database != DatabaseProvider.Sqlite) return;
        string? connectionString;
        try
        {
            await gate.Ready.WaitAsync(stop);
            await using var scope = services.CreateAsyncScope();
            connectionString = scope.ServiceProvider.GetRequiredService<ServiceDb>().Database.GetConnectionString();
        }
        catch (Exception)
        {
            // Stopped, or no database: the gate's own fault is what gets reported.
            return;
        }
        // Not from the pool: it lives as long as the service.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        using var timer = new PeriodicTimer(_every);
        bool reported = false;
        try
        {
            await connection.OpenAsync(stop);
            await using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            while (await timer.WaitForNextTickAsync(stop))
            {
                try
                {
                    await checkpoint.ExecuteNonQueryAsync(stop);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The committing connections still copy the WAL when it grows past their bound.
                    if (!reported) log.LogWarning(e, "background checkpoint failed; the committing connections do it");
                    reported = true;
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception e)
        {
            // A fault here must not stop the host: the committing connections still copy the WAL.
            log.LogWarning(e, "background checkpoints could not start; the committing connections do them");
        }
    }
}
