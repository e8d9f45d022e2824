using Stage.Assets;

namespace Stage.Audio;

/// <summary>Installs the sound importer into an asset store; hosts call <see cref="Install"/> once per store.</summary>
public static class StageAudio
{
    private static readonly string[] _extensions = [".wav", ".ogg", ".mp3", ".flac", ".opus"];

    /// <summary>Lets <paramref name="store"/> load <see cref="AudioClip"/> assets: sound files decoded in full; a damaged one throws with the reason, which the store logs.</summary>
    public static void Install(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterImporter((path, bytes) =>
            _extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)) ? AudioDecoder.Import(path, bytes) : null);
    }
}
