namespace OrvFramework;

/// <summary>
/// One pooled, reference-counted value used as an event payload that several listeners read.
/// The allocating side holds one reference, <see cref="Retain"/> adds one per further holder and
/// the last <see cref="Release"/> gives the object back to the pool. One variable stays on one thread.
/// </summary>
public abstract class VariableBase
{
    /// <summary>Holders of this variable; 0 while it sits in the pool.</summary>
    public byte ReferenceCount { get; set; }

    /// <summary>The type of the held value.</summary>
    public abstract Type Type { get; }

    public void Retain() => ReferenceCount++;

    /// <summary>Drops one reference; the last one returns the variable to the pool. A release with no holder left is refused and logged.</summary>
    public void Release()
    {
        // Wrapping to 255 (or queueing the object twice) would hand one variable to two owners.
        if (ReferenceCount == 0)
        {
            GameEntry.LogError("{0} released with no holder left", GetType().Name);
            return;
        }
        if (--ReferenceCount == 0) GameEntry.Pool.EnqueueVarObject(this);
    }
}

/// <summary>A shared variable holding a <typeparamref name="T"/>; the value is not cleared on release.</summary>
public abstract class Variable<T> : VariableBase
{
    public T Value = default!;

    public override Type Type => typeof(T);

    /// <summary>Takes a <typeparamref name="TVar"/> from the pool, stores <paramref name="value"/> and counts one holder.</summary>
    protected static TVar Alloc<TVar>(T value) where TVar : Variable<T>, new()
    {
        var variable = GameEntry.Pool.DequeueVarObject<TVar>() ?? new TVar();
        variable.Value = value;
        variable.ReferenceCount++;
        return variable;
    }
}
