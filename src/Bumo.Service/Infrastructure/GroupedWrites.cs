using System.Threading.Channels;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// Group commit for SQLite, where writers take turns: writes that arrive while one transaction runs
/// wait and then go together in the next, with one commit (one flush to disk) for all of them. Each
/// caller's reply still waits for its commit. A write that fails takes its group back, and the
/// group runs again with each write in a savepoint of its own, so only the failed one is lost; a
/// failed commit fails all of that group. The writer keeps one context and connection for its life,
/// so the statements its writes keep (<see cref="KeptCommands"/>) stay prepared. On PostgreSQL,
/// whose writers do not take turns, the work runs in a transaction of its own.
/// </summary>
/// <remarks>A write's work may therefore run twice: it must do nothing but write to the database it is given.</remarks>
public sealed class GroupedWrites(IServiceProvider services) : IDisposable
{
    private const int MaxGroup = 64;

    private interface IWrite
    {
        Task RunAsync(ServiceDb db);
        void Committed();
        void Failed(Exception e);
    }

    private sealed class Write<T>(Func<ServiceDb, Task<T>> work) : IWrite
    {
        private T _result = default!;
        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public async Task RunAsync(ServiceDb db) => _result = await work(db);
        public void Committed() => Done.TrySetResult(_result);
        public void Failed(Exception e) => Done.TrySetException(e);
    }

    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private Task? _writer;
    private readonly Lock _start = new();

    /// <summary>Runs <paramref name="work"/> on the database it is given, committed before this returns.</summary>
    public async Task<T> RunAsync<T>(ServiceDb caller, Func<ServiceDb, Task<T>> work, CancellationToken ct)
    {
        if (caller is not SqliteServiceDb || caller.Database.CurrentTransaction is not null)
            return await caller.InTransactionAsync(() => work(caller), ct);
        var write = new Write<T>(work);
        // The writer outlives this call: it serves every later caller until the host stops.
        lock (_start) _writer ??= Task.Run(WriteGroupsAsync, CancellationToken.None);
        await _queue.Writer.WriteAsync(write, ct);
        return await write.Done.Task.WaitAsync(ct);
    }

    private async Task WriteGroupsAsync()
    {
        var group = new List<IWrite>(MaxGroup);
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var w)) group.Add(w);
            try
            {
                await scope.ServiceProvider.GetRequiredService<OpenConnections>().OpenAsync(db, CancellationToken.None);
                if (!await TogetherAsync(db, group)) await EachInASavepointAsync(db, group);
            }
            catch (Exception e)
            {
                foreach (var w in group) w.Failed(e);
            }
            db.ChangeTracker.Clear();
            group.Clear();
        }
    }

    // Most groups: no savepoints, which were as many statements again as a log-on's own. False when a
    // write failed (its transaction is rolled back); a failed commit is thrown.
    private static async Task<bool> TogetherAsync(ServiceDb db, List<IWrite> group)
    {
        bool written = false;
        try
        {
            await db.InTransactionAsync(async () =>
            {
                foreach (var w in group) await w.RunAsync(db);
                written = true;
                return true;
            }, CancellationToken.None);
        }
        catch (Exception) when (!written)
        {
            return false;
        }
        foreach (var w in group) w.Committed();
        return true;
    }

    private static async Task EachInASavepointAsync(ServiceDb db, List<IWrite> group)
    {
        db.ChangeTracker.Clear();
        var done = new List<IWrite>(group.Count);
        try
        {
            await db.InTransactionAsync(async () =>
            {
                var tx = db.Database.CurrentTransaction!;
                foreach (var w in group)
                {
                    await tx.CreateSavepointAsync("w");
                    try
                    {
                        await w.RunAsync(db);
                        await tx.ReleaseSavepointAsync("w");
                        done.Add(w);
                    }
                    catch (Exception e)
                    {
                        await tx.RollbackToSavepointAsync("w");
                        db.ChangeTracker.Clear();
                        w.Failed(e);
                    }
                }
                return true;
            }, CancellationToken.None);
        }
        catch (Exception e)
        {
            foreach (var w in done) w.Failed(e);
            return;
        }
        foreach (var w in done) w.Committed();
    }

    public void Dispose() => _queue.Writer.TryComplete();
}
