namespace OrvFramework;

/// <summary>Base of every state machine: its id and the key of its current state.</summary>
public abstract class FsmBase(int fsmId)
{
    /// <summary>The id given by the state-machine component.</summary>
    public int FsmId { get; } = fsmId;

    /// <summary>The owner's type; the app's machines leave it unset.</summary>
    public Type? Owner { get; set; }

    /// <summary>Key of the current state (its position in the array the machine was built from).</summary>
    public byte CurrStateType { get; protected set; }

    /// <summary>Leaves the current state, destroys every state and forgets them.</summary>
    public abstract void ShutDown();
}

/// <summary>A state of a <see cref="Fsm{T}"/>; every hook is empty by default.</summary>
public abstract class FsmState<T> where T : class
{
    /// <summary>The machine this state belongs to; set when the machine is built.</summary>
    public Fsm<T> CurrFsm { get; internal set; } = null!;

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnLeave() { }

    public virtual void OnDestroy() { }
}
