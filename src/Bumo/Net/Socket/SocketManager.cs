using System.Collections.Concurrent;

namespace OrvFramework;

/// <summary>
/// The connected routines, updated every frame in list order. Connect completions hand routines
/// over from their own thread; the list itself changes only on the main thread.
/// </summary>
public sealed class SocketManager : ManagerBase
{
    private readonly LinkedList<SocketTcpRoutine> _socketTcpRoutines = new();
    private readonly ConcurrentQueue<SocketTcpRoutine> _handedOver = new();

    /// <summary>The registered routines, in update order.</summary>
    public IReadOnlyCollection<SocketTcpRoutine> Routines => _socketTcpRoutines;

    /// <summary>Any thread: the routine joins the list at the start of the next update.</summary>
    internal void HandOver(SocketTcpRoutine routine) => _handedOver.Enqueue(routine);

    public void Register(SocketTcpRoutine routine)
    {
        if (_socketTcpRoutines.Contains(routine)) return;
        _socketTcpRoutines.AddLast(routine);
        routine.MarkRegistered(true);
    }

    public void Remove(SocketTcpRoutine routine)
    {
        _socketTcpRoutines.Remove(routine);
        routine.MarkRegistered(false);
    }

    public void OnUpdate()
    {
        while (_handedOver.TryDequeue(out var routine))
            // A routine disconnected before it joined stays out.
            if (routine.HasSocket) Register(routine);
        for (var node = _socketTcpRoutines.First; node is not null;)
        {
            var next = node.Next;
            node.Value.OnUpdate();
            node = next;
        }
    }

    public override void Dispose()
    {
        foreach (var routine in _socketTcpRoutines.ToArray()) routine.Dispose();
        _socketTcpRoutines.Clear();
        _handedOver.Clear();
    }
}
