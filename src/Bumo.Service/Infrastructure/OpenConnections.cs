using System.Runtime.CompilerServices;
using Bumo.Service.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Opens a request's database connection once for the whole request. On SQLite each pooled context
/// keeps one connection open for its life: the driver's own pool takes one lock at every open and
/// close, and under load threads waited on it longer than the queries took (a profile of the ranking
/// showed two thirds of its thread time there). The connections are held only as long as their
/// contexts (a context the pool lets go takes its connection with it); the rest close when the
/// service stops.
/// </summary>
internal sealed class OpenConnections(ServiceOptions options) : IDisposable
{
    private readonly ConditionalWeakTable<ServiceDb, SqliteConnection> _byContext = [];

    public async Task OpenAsync(ServiceDb db, CancellationToken ct)
    {
        if (db is not SqliteServiceDb)
        {
            await db.Database.OpenConnectionAsync(ct);
            return;
        }
        if (!_byContext.TryGetValue(db, out var kept))
        {
            kept = new SqliteConnection(db.Database.GetConnectionString());
            await kept.OpenAsync(ct);
            await SqlitePragmas.ApplyAsync(kept, options, ct);
            _byContext.Add(db, kept);
        }
        // Opened here, so the context neither closes it after each query nor when it goes back to its pool.
        if (!ReferenceEquals(db.Database.GetDbConnection(), kept)) db.Database.SetDbConnection(kept, contextOwnsConnection: false);
    }

    public void Dispose()
    {
        foreach (var (_, c) in _byContext) c.Dispose();
        _byContext.Clear();
    }
}
