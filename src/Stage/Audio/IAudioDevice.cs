namespace Stage.Audio;

/// <summary>
/// Something that plays the mixer's output: pulls frames with <see cref="AudioMixer.Mix"/> as it
/// needs them. Disposing it stops the pulling; the mixer disposes a device it is replaced on.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short name for logs ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>
    /// The mixer frame (in <see cref="AudioMixer.FramesMixed"/>'s count) the device is playing out
    /// now: fractional, moving smoothly between its pulls, standing still while it does not pull.
    /// Any thread.
    /// </summary>
    double PlayedFrames { get; }

    /// <summary>Seconds from a frame being played out (<see cref="PlayedFrames"/>) to it being heard, as the device reports it.</summary>
    double Latency { get; }
}
