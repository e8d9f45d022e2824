using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Bumo.Service.Tests.Support;

public enum Db
{
    Sqlite,
    Postgres,
}

/// <summary>Runs a theory on SQLite.</summary>
public sealed class SqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Db.Sqlite]];
}

/// <summary>
/// Runs a theory on PostgreSQL: the server named by BUMO_TEST_POSTGRES (a connection string of a
/// role that may create databases; .ci/run starts a throwaway one). Skipped, with the reason, when
/// the variable is not set.
/// </summary>
public sealed class PostgresAttribute : DataAttribute
{
    public const string Variable = "BUMO_TEST_POSTGRES";

    public PostgresAttribute()
    {
        if (Server is null) Skip = $"{Variable} is not set: no PostgreSQL server to test against (.ci/run starts one)";
    }

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Db.Postgres]];

    /// <summary>Makes an empty database for one host and returns its connection string.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var name = "bumo_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(Server))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Server) { Database = name, Pooling = true }.ToString();
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(Server);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
