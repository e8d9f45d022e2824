using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Lets SQLite skip the disk flush at each commit (synchronous=NORMAL): a power cut may lose the
/// last commits but never corrupts the file. Only used when durable commits are turned off.
/// </summary>
internal sealed class SqliteRelaxedCommits : DbConnectionInterceptor
{
    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        cmd.ExecuteNonQuery();
    }
}
