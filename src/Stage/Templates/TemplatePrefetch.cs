using System.Text;
using Stage.Assets;

namespace Stage.Templates;

/// <summary>
/// Finds, without building anything, the pictures a template names ("sprite:" and "texture:"
/// values), in it and in the templates it nests, so the store can prefetch them. A build list stands
/// for its launch scene (the first). It reads the text rather than parsing YAML, which would cost a
/// cold parser's start on a worker while the main thread pays the same: a path it gets wrong only
/// costs a prefetch that fails, and the build still reads the files itself and reports what is wrong.
/// </summary>
internal static class TemplatePrefetch
{
    private static readonly (string Prefix, bool Nests)[] _kinds = [("sprite:", false), ("texture:", false), ("template:", true)];

    public static IEnumerable<(string Path, Type Type)> PicturesOf(AssetStore store, string path)
    {
        var found = new List<(string, Type)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = new Queue<string>([path]);
        while (files.TryDequeue(out var file))
        {
            if (!seen.Add(file) || store.ReadBytes(file, out _) is not { } bytes) continue;
            var lines = Encoding.UTF8.GetString(bytes).Split('\n').Select(WithoutComment).ToList();
            if (LaunchScene(lines) is { } scene)
            {
                files.Enqueue(scene);
                continue;
            }
            foreach (var line in lines) Scan(line, files, found);
        }
        return found;
    }

    private static void Scan(string line, Queue<string> files, List<(string, Type)> found)
    {
        foreach (var (prefix, nests) in _kinds)
            for (var at = line.IndexOf(prefix, StringComparison.Ordinal); at >= 0; at = line.IndexOf(prefix, at + prefix.Length, StringComparison.Ordinal))
            {
                if (at > 0 && (char.IsLetterOrDigit(line[at - 1]) || line[at - 1] == '_')) continue;
                var end = at + prefix.Length;
                // "template: X" is a nested template; "sprite: ..." is a field whose value is found by its own prefix.
                var isKey = end < line.Length && line[end] is ' ' or '\t';
                if (isKey && !nests) continue;
                var value = Value(line, end);
                if (value.Length == 0) continue;
                if (nests) files.Enqueue(value);
                else found.Add((value, typeof(Texture)));
            }
    }

    /// <summary>The first scene of a build list ("scenes:" with "path:" entries or plain items); null for any other file.</summary>
    private static string? LaunchScene(List<string> lines)
    {
        var start = lines.FindIndex(l => l.StartsWith("scenes:", StringComparison.Ordinal));
        if (start < 0) return null;
        foreach (var line in lines.Skip(start))
        {
            var text = line.StartsWith("scenes:", StringComparison.Ordinal) ? line["scenes:".Length..] : line;
            var at = text.IndexOf("path:", StringComparison.Ordinal);
            if (at >= 0) return Value(text, at + "path:".Length);
            var item = text.TrimStart(' ', '\t', '[');
            if (item.StartsWith("- ", StringComparison.Ordinal) && !item.Contains(':')) return Value(item, 2);
        }
        return "";
    }

    private static string Value(string line, int from)
    {
        while (from < line.Length && line[from] is ' ' or '\t' or '"' or '\'') from++;
        var end = from;
        while (end < line.Length && line[end] is not (' ' or '\t' or '"' or '\'' or ',' or '}' or ']' or '\r')) end++;
        return line[from..end];
    }

    private static string WithoutComment(string line)
    {
        var trimmed = line.TrimStart();
        if (trimmed.StartsWith('#')) return "";
        var at = line.IndexOf(" #", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }
}
