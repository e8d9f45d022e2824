using System.Data.Common;
using Bumo.Service.Hosting;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Settings of each SQLite connection the service opens. The WAL is copied back into the database
/// by <see cref="SqliteCheckpoints"/> on a connection of its own; a committing connection does it
/// only when the WAL has grown to <see cref="WalPagesBeforeOwnCheckpoint"/> (that one then finds
/// most of it copied), which keeps the WAL bounded when writes never pause. Without durable commits,
/// SQLite skips the disk flush at each commit (synchronous=NORMAL): a power cut may lose the last
/// commits but never corrupts the file. A lock found taken for a moment (the background checkpoint
/// holds some briefly) is waited for by SQLite itself, a millisecond at first: without a busy
/// timeout the driver retries after 150 ms, and a grouped commit that met one stalled every log-on
/// behind it for as long.
/// </summary>
internal static class SqlitePragmas
{
    /// <summary>About 16 MB of 4 KiB pages; SQLite's own default is 1,000, which under load meant a copy inside every few dozen commits.</summary>
    public const int WalPagesBeforeOwnCheckpoint = 4000;

    private const int BusyTimeoutMs = 30_000;

    public static string For(ServiceOptions options) =>
        $"PRAGMA wal_autocheckpoint={WalPagesBeforeOwnCheckpoint};PRAGMA busy_timeout={BusyTimeoutMs};"
        + (options.SqliteDurableCommits ? "" : "PRAGMA synchronous=NORMAL;");

    public static async Task ApplyAsync(DbConnection connection, ServiceOptions options, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = For(options);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}

/// <summary>The same settings on connections the service's contexts open themselves.</summary>
internal sealed class SqlitePragmasOnOpen(ServiceOptions options) : DbConnectionInterceptor
{
    public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default) =>
        SqlitePragmas.ApplyAsync(connection, options, cancellationToken);

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = SqlitePragmas.For(options);
        cmd.ExecuteNonQuery();
    }
}
