/*
 * Creates a uniquely named PostgreSQL database for a run and drops it afterwards; the connection
 * string CreateAsync returns is what DropAsync needs to find the name again.
 */
using Npgsql;

namespace Bumo.Service.Bench;

/// <summary>A throwaway PostgreSQL database per run.</summary>
internal static class BenchDatabases
{
    public static async Task<string> CreateAsync(string server)
    {
        // Twelve hex digits keep concurrent runs apart. The name goes into the SQL text because an
        // identifier cannot be a parameter.
        var name = "bumo_bench_" + Guid.NewGuid().ToString("N")[..12];
        await using var c = new NpgsqlConnection(server);
        await c.OpenAsync();
        await using (var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c)) await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 100 }.ToString();
    }

    public static async Task DropAsync(string server, string database)
    {
        // Pooled connections stay open after use and would block the drop; FORCE below ends
        // sessions that are still left.
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(server);
        await c.OpenAsync();
        var name = new NpgsqlConnectionStringBuilder(database).Database;
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
