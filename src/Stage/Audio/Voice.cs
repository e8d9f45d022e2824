namespace Stage.Audio;

internal enum VoiceState { Stopped, Playing, Paused }

internal enum VoiceOp { Play, Stop, Pause, Resume, Seek }

/// <summary>A state change for one voice, applied by the mixing thread in the order it was sent.</summary>
internal readonly record struct VoiceCommand(VoiceOp Op, int Slot, int Seq, AudioClip? Clip, long Position);

/// <summary>
/// One playing sound in the mixer. Its fields are grouped by which thread writes them; the other
/// thread reads them only through <see cref="Volatile"/> or <see cref="Interlocked"/>.
/// </summary>
internal sealed class Voice
{
    // Main thread writes, mixing reads: the gains of each channel, whether to wrap at the end.
    public float GainL;
    public float GainR;
    public bool Loop;

    // Mixing writes, main thread reads: where playback is and which command it reflects.
    public long Position;
    public int State;
    public int AppliedSeq;

    // Main thread only.
    public bool InUse;
    public int IssuedSeq;

    // Mixing only.
    public AudioClip? Clip;
    public long Cursor;
    public float CurL;
    public float CurR;
    public float TargetL;
    public float TargetR;
    public float StepL;
    public float StepR;
    public int RampLeft;
}

/// <summary>
/// Commands from the main thread to the mixing thread. The main thread appends under a short lock;
/// the mixing thread swaps the two lists under the same lock and applies its list outside it, so
/// neither side waits longer than an append and the mixing side never allocates.
/// </summary>
internal sealed class CommandQueue
{
    private readonly object _gate = new();
    private List<VoiceCommand> _incoming = new(64);
    private List<VoiceCommand> _taken = new(64);

    public void Post(in VoiceCommand command)
    {
        lock (_gate) _incoming.Add(command);
    }

    /// <summary>The commands posted since the last call; the caller applies them, then calls <see cref="Done"/>.</summary>
    public List<VoiceCommand> Take()
    {
        lock (_gate) (_incoming, _taken) = (_taken, _incoming);
        return _taken;
    }

    public void Done() => _taken.Clear();
}
