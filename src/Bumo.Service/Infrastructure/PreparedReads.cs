using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// The reads that nearly every request makes, as SQL prepared once per connection. Through EF each
/// ran as a new command that the driver parsed and prepared again, and that, with the query's
/// pipeline around it, cost more than the statement itself. The SQL is written for both providers
/// (quoted names, LIMIT); parameters are @p0, @p1, ... in the order of the values.
/// </summary>
internal static class PreparedReads
{
    // On SQLite a context keeps its connection for its life (OpenConnections), so its commands can
    // stay prepared with it. PostgreSQL keeps prepared statements on the server's side of each
    // physical connection: preparing the same text again there is a lookup, not a round trip.
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> _kept = [];

    /// <summary>Runs <paramref name="sql"/> on the context's open connection and hands its reader to <paramref name="read"/>.</summary>
    public static async Task<T> ReadAsync<T>(ServiceDb db, string sql, Func<DbDataReader, T> read, CancellationToken ct, params object[] values)
    {
        var connection = db.Database.GetDbConnection();
        // Outside a request (or before the wire filter opened it) the context opens it, and closes it when it is done.
        if (connection.State != System.Data.ConnectionState.Open) await db.Database.OpenConnectionAsync(ct);
        bool kept = connection is SqliteConnection;
        DbCommand? command = null;
        if (kept && _kept.GetOrCreateValue(connection).TryGetValue(sql, out var found)) command = found;
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            for (int i = 0; i < values.Length; i++)
            {
                var p = command.CreateParameter();
                p.ParameterName = "@p" + i;
                p.Value = values[i];
                command.Parameters.Add(p);
            }
            command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
            command.Prepare();
            if (kept) _kept.GetOrCreateValue(connection)[sql] = command;
        }
        else
        {
            for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
            command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        }
        try
        {
            await using var reader = await command.ExecuteReaderAsync(ct);
            return read(reader);
        }
        finally
        {
            if (!kept) await command.DisposeAsync();
        }
    }
}
