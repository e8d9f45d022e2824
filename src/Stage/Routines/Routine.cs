using System.Collections;

namespace Stage;

/// <summary>
/// A resumable routine started on a behaviour. A routine yields null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, <see cref="IYieldInstruction"/> (wait until/while), another
/// <see cref="Routine"/> (wait for it to finish), an <see cref="IEnumerator"/> (run nested, inline)
/// or an <see cref="AsyncOperation"/> (wait until done). Other values are treated as next frame.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal object? WaitTarget;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Stack.Push(body);
    }

    /// <summary>The behaviour the routine belongs to.</summary>
    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>False once the routine has run to its end, failed or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it will not be resumed again.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        WaitTarget = null;
    }

    internal static Routine Finished(Behaviour owner)
    {
        var r = new Routine(owner, EmptyEnumerator.Instance);
        r.Stop();
        return r;
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Instruction,
    Routine,
    Operation,
}
