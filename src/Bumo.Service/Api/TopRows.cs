using System.Collections.Concurrent;
using System.Data.Common;
using Bumo.Service.Infrastructure;

namespace Bumo.Service.Api;

/// <summary>
/// The ranking's first <see cref="RankingApi.MaxCount"/> rows, kept in memory with the value of the
/// database's "RankingVersion" row they were read with. The database bumps that value in the
/// transaction of every change to a row the ranking can list (triggers on "Accounts", whatever path
/// or instance writes it), so rows kept at the value a request reads are exactly what the database
/// holds for that request: nothing stale is served once a write is committed.
/// </summary>
public sealed class TopRows : IDisposable
{
    public sealed record Row(int Id, int OpenId, string NickName, string ImgHead, long PracticeTime);

    /// <summary>The rows in ranking order, read at <see cref="Version"/>; each one's place; their reply items per media base.</summary>
    public sealed class Snapshot(long version, Row[] rows)
    {
        public long Version { get; } = version;
        public Row[] Rows { get; } = rows;
        public IReadOnlyDictionary<int, int> Places { get; } = rows.Select((r, i) => (r.Id, i)).ToDictionary(x => x.Id, x => x.i);
        public ConcurrentDictionary<string, byte[][]> Rendered { get; } = new(StringComparer.Ordinal);
    }

    // One statement each, so the version and the rows come from one view of the database.
    private const string VersionAndCallerSql = """
        SELECT v."Value", a."Id", a."OpenId", a."NickName", a."ImgHead", a."PracticeTime"
        FROM "RankingVersion" v LEFT JOIN "Accounts" a ON a."Id" = @p0 WHERE v."Id" = 1
        """;

    private const string VersionAndTopSql = """
        SELECT v."Value", a."Id", a."OpenId", a."NickName", a."ImgHead", a."PracticeTime"
        FROM "RankingVersion" v LEFT JOIN (SELECT "Id", "OpenId", "NickName", "ImgHead", "PracticeTime" FROM "Accounts"
            WHERE "PracticeTime" > 0 ORDER BY "PracticeTime" DESC, "Id" LIMIT @p0) a ON 1 = 1
        WHERE v."Id" = 1
        """;

    private readonly SemaphoreSlim _rebuilding = new(1, 1);
    private volatile Snapshot? _current;

    /// <summary>
    /// The caller's own row, and the top rows when they match the database as this request sees it;
    /// null then while another request rebuilds them, or when the database moved on during the
    /// rebuild: the caller reads the database directly.
    /// </summary>
    public async Task<(Snapshot? Top, Row? Caller)> ReadAsync(ServiceDb db, int caller, CancellationToken ct)
    {
        var (version, me) = await PreparedReads.ReadAsync(db, VersionAndCallerSql, ReadVersionAndRow, ct, caller);
        var current = _current;
        if (current?.Version == version) return (current, me);
        if (!await _rebuilding.WaitAsync(0, ct)) return (null, me);
        try
        {
            current = _current;
            if (current?.Version != version)
            {
                current = await PreparedReads.ReadAsync(db, VersionAndTopSql, ReadSnapshot, ct, RankingApi.MaxCount);
                // The value only grows: an older snapshot never replaces a newer one.
                if (_current is not { } kept || kept.Version < current.Version) _current = current;
            }
            return (current.Version == version ? current : null, me);
        }
        finally
        {
            _rebuilding.Release();
        }
    }

    private static Row? RowAt(DbDataReader r) => r.IsDBNull(1) ? null
        : new Row(r.GetInt32(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetInt64(5));

    private static (long, Row?) ReadVersionAndRow(DbDataReader r) =>
        r.Read() ? (r.GetInt64(0), RowAt(r)) : throw new InvalidOperationException("The RankingVersion row is missing.");

    private static Snapshot ReadSnapshot(DbDataReader r)
    {
        long version = -1;
        var rows = new List<Row>(RankingApi.MaxCount);
        while (r.Read())
        {
            version = r.GetInt64(0);
            if (RowAt(r) is { } row) rows.Add(row);
        }
        if (version < 0) throw new InvalidOperationException("The RankingVersion row is missing.");
        // A join promises no order, so the rows are put back in the index's.
        rows.Sort(RankingOrder);
        return new Snapshot(version, [.. rows]);
    }

    public void Dispose() => _rebuilding.Dispose();

    /// <summary>Total descending, then id, so ties keep the older account first.</summary>
    public static int RankingOrder(Row x, Row y) =>
        x.PracticeTime != y.PracticeTime ? y.PracticeTime.CompareTo(x.PracticeTime) : x.Id.CompareTo(y.Id);
}
