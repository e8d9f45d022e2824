using System.Text;

namespace OrvFramework.Tests.UI;

/// <summary>
/// One asset folder for the UI tests of this process: a copy of the packaged assets plus sound
/// clips made here (constant-level WAVs, so the mix level is the player's gain) and the tests'
/// own templates. Removed when the process ends.
/// </summary>
internal static class UiAssets
{
    /// <summary>The sample value of every clip made here; a mix sample over it is the gain it was played at.</summary>
    public const float Amplitude = 0.5f;

    /// <summary>Seconds of the background tracks "track_a" to "track_c" under Music/.</summary>
    public const float TrackSeconds = 3f;

    /// <summary>Effects "ef_0" to "ef_8" under Sounds/ last 1.0 s, 1.1 s, ... 1.8 s.</summary>
    public static float EffectSeconds(int i) => 1f + 0.1f * i;

    private static readonly Lazy<string> _root = new(Create);

    public static string Root => _root.Value;

    /// <summary>The app over this folder, after writing <paramref name="files"/> (path, text) into it.</summary>
    public static AppHarness Harness(params (string Path, string Text)[] files)
    {
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new AppHarness(assetsDir: Root);
    }

    private static string Create()
    {
        var root = Directory.CreateTempSubdirectory("bumo-ui-assets-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        foreach (var file in Directory.EnumerateFiles(AppHarness.AssetsDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(AppHarness.AssetsDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var name in new[] { "track_a", "track_b", "track_c" }) WriteClip(root, $"Music/{name}.wav", TrackSeconds, overwrite: true);
        for (var i = 0; i < 9; i++) WriteClip(root, $"Sounds/ef_{i}.wav", EffectSeconds(i), overwrite: true);
        // The catalogue's own clips, where the packaged sounds are not in this build.
        foreach (var name in new[] { "click", "close", "success", "fail" }) WriteClip(root, $"Sounds/{name}.wav", 0.2f, overwrite: false);
        return root;
    }

    private static void WriteClip(string root, string path, float seconds, bool overwrite)
    {
        var full = Path.Combine(root, path);
        if (!overwrite && File.Exists(full)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Wave((int)(seconds * 48_000), (short)(Amplitude * short.MaxValue)));
    }

    /// <summary>A mono 16-bit 48 kHz WAV of <paramref name="frames"/> samples of <paramref name="value"/>.</summary>
    private static byte[] Wave(int frames, short value)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(48_000);
        w.Write(48_000 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write(value);
        w.Flush();
        return ms.ToArray();
    }
}
