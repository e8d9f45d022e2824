namespace Bumo.Service.Hosting;

/// <summary>
/// Lets the service take requests while its database is still being migrated and seeded: calls
/// that need the database wait for it here, the rest (the init call, pages, media) go straight on.
/// </summary>
public sealed class DatabaseGate
{
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the database is ready; faults with the reason when it could not be prepared.</summary>
    public Task Ready => _ready.Task;

    internal void Open() => _ready.TrySetResult();

    internal void Fail(Exception reason) => _ready.TrySetException(reason);

    /// <summary>Waits for the database; throws when it could not be prepared or the request is given up.</summary>
    public Task WaitAsync(CancellationToken ct) => Ready.IsCompletedSuccessfully ? Task.CompletedTask : Ready.WaitAsync(ct);
}
