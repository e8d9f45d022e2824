namespace Stage.Audio;

/// <summary>
/// Something that plays the mixer's output: pulls frames with <see cref="AudioMixer.Mix"/> as it
/// needs them. Disposing it stops the pulling; the mixer disposes a device it is replaced on.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short name for logs ("null", "raylib").</summary>
    string Name { get; }
}
