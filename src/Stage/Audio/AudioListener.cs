namespace Stage.Audio;

/// <summary>
/// The ears of the scene: spatial sources are attenuated by their distance to its object and panned
/// by their direction in its axes. Only one should be enabled; with none, spatial settings are ignored.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
