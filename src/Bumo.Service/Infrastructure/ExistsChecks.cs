using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Whether each of several queries has a row, in one statement. The start-up checks use it: each
/// query through EF is compiled at its first use, which on a returning start (nothing to fill)
/// was most of their time. The SQL is written for both providers.
/// </summary>
internal static class ExistsChecks
{
    /// <summary>For each query (a SELECT), whether it has a row.</summary>
    public static async Task<bool[]> ReadAsync(ServiceDb db, IReadOnlyList<string> queries, CancellationToken ct)
    {
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await using var command = db.Database.GetDbConnection().CreateCommand();
            command.CommandText = "SELECT " + string.Join(", ", queries.Select(q => $"EXISTS ({q})"));
            await using var reader = await command.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            return [.. Enumerable.Range(0, queries.Count).Select(reader.GetBoolean)];
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    /// <summary>The query for any row of <typeparamref name="T"/>'s table.</summary>
    public static string AnyRowOf<T>(ServiceDb db) => $"SELECT 1 FROM \"{db.Model.FindEntityType(typeof(T))!.GetTableName()}\"";
}
