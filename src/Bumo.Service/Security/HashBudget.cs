using Bumo.Service.Hosting;

namespace Bumo.Service.Security;

/// <summary>
/// How many password checks may run at once, how many may wait for one, and how many of those one
/// client address may hold; past that a check is shed at once (the caller answers "too many
/// requests"), so a flood from one address costs its own share of the cores and nobody's latency
/// grows to a time-out. It bounds this instance's processors, so it lives in the process: every
/// instance of a shared service has its own.
/// </summary>
public sealed class HashBudget : IDisposable
{
    private readonly SemaphoreSlim _running;
    private readonly int _admitted;
    private readonly int _perClient;
    private readonly Dictionary<string, int> _byClient = new(StringComparer.Ordinal);
    private int _inside;

    public HashBudget(ServiceOptions options)
    {
        int running = options.PasswordHashConcurrency > 0 ? options.PasswordHashConcurrency : Environment.ProcessorCount;
        _running = new SemaphoreSlim(running, running);
        // As many may wait as run, so a check waits at most about one check's time.
        _admitted = 2 * running;
        _perClient = options.PasswordHashesPerClient > 0 ? options.PasswordHashesPerClient : Math.Max(1, running / 4);
    }

    /// <summary>Releases the slots' semaphore; the service container calls this when the host stops.</summary>
    public void Dispose() => _running.Dispose();

    /// <summary>A running slot for one client, released by disposing it; null when the check is to be shed.</summary>
    public async Task<IDisposable?> EnterAsync(string client, CancellationToken ct)
    {
        lock (_byClient)
        {
            _byClient.TryGetValue(client, out int held);
            if (_inside >= _admitted || held >= _perClient) return null;
            _byClient[client] = held + 1;
            _inside++;
        }
        try
        {
            await _running.WaitAsync(ct);
        }
        catch
        {
            Leave(client);
            throw;
        }
        return new Slot(this, client);
    }

    private void Leave(string client)
    {
        lock (_byClient)
        {
            _inside--;
            int held = _byClient[client] - 1;
            if (held == 0) _byClient.Remove(client);
            else _byClient[client] = held;
        }
    }

    private sealed class Slot(HashBudget budget, string client) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) != 0) return;
            budget._running.Release();
            budget.Leave(client);
        }
    }
}
