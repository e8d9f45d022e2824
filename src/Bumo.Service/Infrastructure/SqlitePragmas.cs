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
/// commits but never corrupts the file.
/// </summary>
internal static class SqlitePragmas
{
    /// <summary>About 16 MB of 4 KiB pages; SQLite's own default is 1,000, which under load meant a copy inside every few dozen commits.</summary>
    public const int WalPagesBeforeOwnCheckpoint = 4000;

    public static string For(ServiceOptions options) =>
        $"PRAGMA wal_autocheckpoint={WalPagesBeforeOwnCheckpoint};" + (options.SqliteDurableCommits ? "" : "PRAGMA synchronous=NORMAL;");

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
