using Stage.BlueZ.Bus;

namespace Stage.BlueZ;

/// <summary>
/// A look for BlueZ under way (<see cref="BlueZCentral.StartProbe"/>): used up by the central that
/// takes its answer; disposing one not taken closes the connection it found, now or when it comes.
/// </summary>
public sealed class BlueZProbe : IDisposable
{
    private Task<(IBlueZBus Bus, string Adapter)>? _answer;

    internal BlueZProbe(Task<(IBlueZBus Bus, string Adapter)> answer) => _answer = answer;

    /// <summary>The answer, once: a second take is refused.</summary>
    internal Task<(IBlueZBus Bus, string Adapter)> Take() =>
        Interlocked.Exchange(ref _answer, null) ?? throw new InvalidOperationException("the BlueZ probe was already used");

    public void Dispose()
    {
        var left = Interlocked.Exchange(ref _answer, null);
        left?.ContinueWith(t => t.Result.Bus.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }
}
