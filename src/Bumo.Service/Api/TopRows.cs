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
    /// <summary>The rows in ranking order, read at <see cref="Version"/>; each one's place; their reply items per media base.</summary>
    public sealed class Snapshot(long version, ListedAccount[] rows)
    {
        public long Version { get; } = version;
        public ListedAccount[] Rows { get; } = rows;
        public IReadOnlyDictionary<int, int> Places { get; } = rows.Select((r, i) => (r.Id, i)).ToDictionary(x => x.Id, x => x.i);
        public ConcurrentDictionary<string, byte[][]> Rendered { get; } = new(StringComparer.Ordinal);
    }

    // One statement, so the version and the rows come from one view of the database.
    private const string VersionAndTopSql = $"""
        SELECT v."Value", {ListedAccount.Columns}
        FROM "RankingVersion" v LEFT JOIN (SELECT "Id", "OpenId", "NickName", "ImgHead", "PracticeTime" FROM "Accounts"
            WHERE "PracticeTime" > 0 ORDER BY "PracticeTime" DESC, "Id" LIMIT @p0) a ON 1 = 1
        WHERE v."Id" = 1
        """;

    private readonly SemaphoreSlim _rebuilding = new(1, 1);
    private volatile Snapshot? _current;

    /// <summary>
    /// The top rows as the database holds them for the caller's request (<paramref name="read"/>, read
    /// with the caller's session) or later: kept ones while the version matches, else rebuilt, one
    /// rebuild at a time, the requests that come meanwhile waiting for it and taking it.
    /// </summary>
    public async Task<Snapshot> ReadAsync(ServiceDb db, CallerListing read, CancellationToken ct)
    {
        long version = read.RankingVersion;
        var current = _current;
        if (current?.Version == version) return current;
        await _rebuilding.WaitAsync(ct);
        try
        {
            current = _current;
            // One rebuilt meanwhile was read after this request's version: it holds every write this request may see.
            if (current is null || current.Version < version)
                _current = current = await KeptCommands.ReadAsync(db, VersionAndTopSql, ReadSnapshot, ct, RankingApi.MaxCount);
            return current;
        }
        finally
        {
            _rebuilding.Release();
        }
    }

    private static Snapshot ReadSnapshot(DbDataReader r)
    {
        long version = -1;
        var rows = new List<ListedAccount>(RankingApi.MaxCount);
        while (r.Read())
        {
            version = r.GetInt64(0);
            if (ListedAccount.At(r, 1) is { } row) rows.Add(row);
        }
        if (version < 0) throw new InvalidOperationException("The RankingVersion row is missing.");
        // A join promises no order, so the rows are put back in the index's.
        rows.Sort(RankingOrder);
        return new Snapshot(version, [.. rows]);
    }

    public void Dispose() => _rebuilding.Dispose();

    /// <summary>Total descending, then id, so ties keep the older account first.</summary>
    public static int RankingOrder(ListedAccount x, ListedAccount y) =>
        x.PracticeTime != y.PracticeTime ? y.PracticeTime.CompareTo(x.PracticeTime) : x.Id.CompareTo(y.Id);
}
