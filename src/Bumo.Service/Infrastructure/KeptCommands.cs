using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// SQL commands made once per connection and kept with it, their parameters @p0, @p1, ... set at
/// each run. The SQLite driver prepares the statements of every new command anew; a kept command
/// stays prepared while its connection is open. A connection serves one caller at a time, and so do
/// its commands. On PostgreSQL the server keeps the statements per physical connection (the
/// driver's automatic preparing), so a kept command there saves building it, not a round trip.
/// </summary>
internal static class KeptCommands
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> _byConnection = [];

    public static async Task<int> ExecuteAsync(ServiceDb db, string sql, params object[] values) =>
        await (await CommandAsync(db, sql, values)).ExecuteNonQueryAsync();

    public static async Task<long> ScalarAsync(ServiceDb db, string sql, params object[] values) =>
        Convert.ToInt64(await (await CommandAsync(db, sql, values)).ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs <paramref name="sql"/> and hands its reader to <paramref name="read"/>.</summary>
    public static async Task<T> ReadAsync<T>(ServiceDb db, string sql, Func<DbDataReader, T> read, CancellationToken ct, params object[] values)
    {
        await using var reader = await (await CommandAsync(db, sql, values, ct)).ExecuteReaderAsync(ct);
        return read(reader);
    }

    private static async Task<DbCommand> CommandAsync(ServiceDb db, string sql, object[] values, CancellationToken ct = default)
    {
        var connection = db.Database.GetDbConnection();
        // Outside a request (tools, the benchmark's set-up) nobody has opened it; the context closes it when it goes.
        if (connection.State != System.Data.ConnectionState.Open) await db.Database.OpenConnectionAsync(ct);
        var kept = _byConnection.GetOrCreateValue(connection);
        if (!kept.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            for (int i = 0; i < values.Length; i++)
            {
                var p = command.CreateParameter();
                p.ParameterName = "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                command.Parameters.Add(p);
            }
            kept[sql] = command;
        }
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        return command;
    }
}
