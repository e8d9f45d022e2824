namespace OrvFramework;

/// <summary>One entry of a <see cref="PictureFolder"/>: a sub-folder or a PNG file; <c>Size</c> is the file's length in bytes, -1 for a folder or when it cannot be read.</summary>
public sealed record PictureEntry(string Name, string FullPath, bool IsFolder, long Size);

/// <summary>
/// What the picture picker lists for one folder: its sub-folders, then its PNG files (extension in
/// any case), each sorted by name, hidden dot-entries left out, at most <see cref="Limit"/> of them.
/// Only System.IO reads the disk; a path is never handed to a shell or another program.
/// </summary>
public sealed class PictureFolder
{
    /// <summary>The most entries listed for one folder; the rest are counted, not shown.</summary>
    public const int Limit = 500;

    // Hidden covers dot-entries on Unix; the name check below says it for every system.
    private static readonly EnumerationOptions _options = new()
    {
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        IgnoreInaccessible = false,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    // By name whatever the case; names that differ in case only keep one order.
    private static readonly Comparison<PictureEntry> _byName = (a, b) =>
        StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name) is var c and not 0 ? c : StringComparer.Ordinal.Compare(a.Name, b.Name);

    private PictureFolder(string path, IReadOnlyList<PictureEntry> entries, int total)
    {
        Path = path;
        Entries = entries;
        Total = total;
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>The listed entries, folders first.</summary>
    public IReadOnlyList<PictureEntry> Entries { get; }

    /// <summary>Folders and PNG files in the folder, listed or not.</summary>
    public int Total { get; }

    /// <summary>True when the folder had more entries than <see cref="Entries"/> holds.</summary>
    public bool IsCut => Total > Entries.Count;

    /// <summary>Reads <paramref name="path"/> (relative: from the working folder); null with <paramref name="error"/> saying why for a missing, unreadable, malformed or non-folder path.</summary>
    public static PictureFolder? Read(string path, out string? error, int limit = Limit)
    {
        error = null;
        var folders = new List<PictureEntry>();
        var files = new List<PictureEntry>();
        try
        {
            path = System.IO.Path.GetFullPath(path);
            // Only names and kinds here: a folder of many thousands stays quick, sizes are read for the shown rows.
            foreach (var info in new DirectoryInfo(path).EnumerateFileSystemInfos("*", _options))
            {
                if (info.Name.StartsWith('.')) continue;
                if (info is DirectoryInfo) folders.Add(new PictureEntry(info.Name, info.FullName, true, -1));
                else if (info.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) files.Add(new PictureEntry(info.Name, info.FullName, false, -1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            error = Why(path, e);
            return null;
        }
        folders.Sort(_byName);
        files.Sort(_byName);
        var shown = folders.Concat(files).Take(Math.Max(0, limit)).Select(WithSize).ToList();
        return new PictureFolder(System.IO.Path.TrimEndingDirectorySeparator(path), shown, folders.Count + files.Count);
    }

    /// <summary>
    /// The full path a typed folder path names: "~" is the home folder, a relative path is taken
    /// from <paramref name="current"/>. Null (with <paramref name="error"/>) for an empty or malformed path.
    /// </summary>
    public static string? Resolve(string? typed, string current, out string? error)
    {
        error = null;
        var text = typed?.Trim() ?? "";
        if (text.Length == 0)
        {
            error = "Type the path of a folder first.";
            return null;
        }
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal) || text.StartsWith("~\\", StringComparison.Ordinal))
            text = System.IO.Path.Join(Home, text[1..].TrimStart('/', '\\'));
        try { return System.IO.Path.GetFullPath(text, current); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"\"{text}\" is not a folder path.";
            return null;
        }
    }

    /// <summary>The user's home folder.</summary>
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Where the picker starts: the user's Pictures folder when it exists, else the home folder.</summary>
    public static string StartFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 && Directory.Exists(pictures) ? pictures : Home;
    }

    private static PictureEntry WithSize(PictureEntry entry)
    {
        if (entry.IsFolder) return entry;
        // A dangling link or a file removed since the listing keeps its row, without a size.
        try { return entry with { Size = new FileInfo(entry.FullPath).Length }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return entry; }
    }

    private static string Why(string path, Exception e) => e switch
    {
        UnauthorizedAccessException or System.Security.SecurityException => $"You have no permission to open {path}.",
        ArgumentException or NotSupportedException => $"\"{path}\" is not a folder path.",
        _ when File.Exists(path) => $"{path} is a file, not a folder.",
        DirectoryNotFoundException or FileNotFoundException => $"There is no folder {path}.",
        _ => $"{path} cannot be read: {e.Message}",
    };
}
