namespace Stage.Assets;

/// <summary>Checks asset paths so that a path from a template or a caller can only name a file below the asset folder.</summary>
internal static class AssetPath
{
    /// <summary>Null when <paramref name="path"/> is a plain relative path; otherwise why it is refused.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "empty path";
        if (path.Contains('\\')) return "backslashes are not allowed; use '/'";
        if (path.Contains(':')) return "drive letters and schemes are not allowed";
        if (path[0] == '/') return "absolute paths are not allowed";
        foreach (var ch in path)
            if (char.IsControl(ch)) return "control characters are not allowed";
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return "empty path segment";
            if (part is "." or "..") return "'.' and '..' segments are not allowed";
        }
        return null;
    }

    /// <summary>The file system path of a checked asset path, or null when it would leave <paramref name="root"/>.</summary>
    public static string? ToFull(string root, string path)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path.Replace('/', System.IO.Path.DirectorySeparatorChar)));
        // Belt and braces: the checks above should make this impossible.
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A path fit for a log line: control characters replaced, length bounded.</summary>
    public static string Printable(string? path)
    {
        if (path is null) return "(null)";
        var chars = path.Length > 200 ? path[..200].ToCharArray() : path.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars) + (path.Length > 200 ? "..." : "");
    }
}
