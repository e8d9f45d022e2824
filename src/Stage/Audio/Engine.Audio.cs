using Stage.Audio;

namespace Stage;

public sealed partial class Engine
{
    private AudioMixer? _audio;

    /// <summary>The audio mixer of this engine, made on first use with the silent null device; hosts with a sound card replace the device.</summary>
    public AudioMixer Audio => _audio ??= new AudioMixer(this);
}
