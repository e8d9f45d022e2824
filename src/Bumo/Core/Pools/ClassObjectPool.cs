namespace OrvFramework;

/// <summary>
/// One FIFO queue of idle plain objects per exact class. Objects come back as they were left: the
/// taker resets them. <see cref="Release"/> trims each queue to its class's resident count.
/// Dequeue, enqueue and trimming hold the pool's lock for their whole body.
/// </summary>
public sealed class ClassObjectPool
{
    // Keyed by the class itself rather than a hash of it: two classes with one hash must never share a queue.
    private readonly Dictionary<Type, Queue<object>> _classObjectPoolDict = new();
    private readonly Dictionary<Type, byte> _classObjectCount = new();

    /// <summary>The idle objects of <typeparamref name="T"/>; 0 when its queue does not exist.</summary>
    public int IdleCount<T>()
    {
        lock (_classObjectPoolDict)
            return _classObjectPoolDict.TryGetValue(typeof(T), out var queue) ? queue.Count : 0;
    }

    /// <summary>How many idle objects of <typeparamref name="T"/> a trimming pass leaves (0 when unset).</summary>
    public byte GetClassObjectResideCount<T>()
    {
        lock (_classObjectPoolDict) return _classObjectCount.GetValueOrDefault(typeof(T));
    }

    /// <summary>The oldest idle <typeparamref name="T"/>, or a new one; creates the class's queue on first use. Null (logged) if making one fails.</summary>
    public T? Dequeue<T>() where T : class, new()
    {
        lock (_classObjectPoolDict)
        {
            try
            {
                if (!_classObjectPoolDict.TryGetValue(typeof(T), out var queue))
                {
                    queue = new Queue<object>();
                    _classObjectPoolDict[typeof(T)] = queue;
                }
                return queue.Count > 0 ? (T)queue.Dequeue() : new T();
            }
            catch (Exception e)
            {
                GameEntry.LogError("class pool: dequeue of {0} failed: {1}", typeof(T).Name, e.Message);
                return null;
            }
        }
    }

    /// <summary>Queues <paramref name="obj"/> for reuse; dropped when its class was never dequeued. The caller must not queue an object twice.</summary>
    public void Enqueue(object? obj)
    {
        if (obj is null) return;
        lock (_classObjectPoolDict)
        {
            if (_classObjectPoolDict.TryGetValue(obj.GetType(), out var queue)) queue.Enqueue(obj);
        }
    }

    /// <summary>Sets how many idle <typeparamref name="T"/> the trimming pass keeps, replacing an earlier value.</summary>
    public void SetClassObjectResideCount<T>(byte count)
    {
        lock (_classObjectPoolDict) _classObjectCount[typeof(T)] = count;
    }

    /// <summary>The trimming pass: every queue loses its oldest objects down to its class's resident count. Queues stay.</summary>
    public void Release()
    {
        lock (_classObjectPoolDict)
        {
            foreach (var (type, queue) in _classObjectPoolDict)
            {
                var keep = _classObjectCount.GetValueOrDefault(type);
                while (queue.Count > keep) queue.Dequeue();
            }
        }
    }

    /// <summary>Forgets every queue and resident count.</summary>
    public void Dispose()
    {
        lock (_classObjectPoolDict)
        {
            _classObjectPoolDict.Clear();
            _classObjectCount.Clear();
        }
    }
}
