namespace Bumo.Bake;

/// <summary>
/// Keeps a folder of generated files equal to what the code bakes. Keys are file paths relative to
/// the folder, with '/' and the extension; a file of that extension without a key is stale.
/// </summary>
public static class BakedFiles
{
    /// <summary>What differs between <paramref name="files"/> and <paramref name="folder"/>: missing, changed and stale files.</summary>
    public static List<string> Compare(IReadOnlyDictionary<string, byte[]> files, string folder, string extension)
    {
        var differences = new List<string>();
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) differences.Add($"{name}: missing");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) differences.Add($"{name}: differs from its source");
        }
        foreach (var name in Existing(folder, extension))
            if (!files.ContainsKey(name)) differences.Add($"{name}: has no source");
        return differences;
    }

    /// <summary>Writes the files that differ and deletes stale ones; returns what changed.</summary>
    public static List<string> Write(IReadOnlyDictionary<string, byte[]> files, string folder, string extension)
    {
        var changes = Compare(files, folder, extension);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        foreach (var name in Existing(folder, extension).Where(n => !files.ContainsKey(n)).ToList())
            File.Delete(Path.Combine(folder, name));
        return changes;
    }

    private static IEnumerable<string> Existing(string folder, string extension) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + extension, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            : [];
}
