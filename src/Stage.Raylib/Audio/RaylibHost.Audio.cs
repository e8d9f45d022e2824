using Stage.Raylib.Audio;

namespace Stage.Raylib;

public sealed partial class RaylibHost
{
    private RaylibAudioDevice? _audioDevice;

    /// <summary>
    /// Opens the sound card at the start of the first frame, before anything is mixed; without one
    /// the engine keeps its silent null device and one warning says so. Deferred because programs
    /// attach their log sinks after opening the host, and that warning must reach them.
    /// </summary>
    partial void OpenAudio() => Engine.MainThread.Post(() =>
    {
        if (!_disposed) RaylibAudioDevice.TryOpen(Engine.Audio, Engine.Log, out _audioDevice);
    });

    partial void CloseAudio()
    {
        _audioDevice?.Dispose();
        _audioDevice = null;
    }
}
