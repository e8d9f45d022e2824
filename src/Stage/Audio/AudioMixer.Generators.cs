namespace Stage.Audio;

/// <summary>
/// Sound made while mixing rather than played from a clip: a metronome that must land on exact
/// sample frames, a synthesiser. Called on the device's thread; must not allocate or block.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>Adds into <paramref name="stereo"/> (interleaved left/right) the frames from <paramref name="firstFrame"/> of the mixer's frame count on.</summary>
    void Render(Span<float> stereo, long firstFrame);
}

public sealed partial class AudioMixer
{
    // Copied on change so the mixing thread reads a consistent array without a lock.
    private IAudioGenerator[] _generators = [];

    /// <summary>Adds a generator to the mix from the next mixed block on. Main thread.</summary>
    public void AddGenerator(IAudioGenerator generator) =>
        Volatile.Write(ref _generators, [.. Volatile.Read(ref _generators), generator]);

    public void RemoveGenerator(IAudioGenerator generator) =>
        Volatile.Write(ref _generators, Volatile.Read(ref _generators).Where(g => g != generator).ToArray());

    private void RenderGenerators(Span<float> output, long firstFrame)
    {
        foreach (var g in Volatile.Read(ref _generators)) g.Render(output, firstFrame);
    }
}
