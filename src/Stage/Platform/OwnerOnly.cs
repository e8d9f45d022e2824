using System.Runtime.Versioning;

namespace Stage.Platform;

/// <summary>
/// Everything in the data folder is the user's alone: files 0600 and folders 0700 on Unix. On
/// Windows the data folder is under the user's own profile, whose access list already keeps others out.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Creates <paramref name="path"/> and its missing parents owner-only, tightens it when it exists, and returns it.</summary>
    public static string CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return path;
        }
        // The runtime gives the mode to the last folder only; missing parents are made one by one.
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } parent && !Directory.Exists(parent)) CreateFolder(parent);
        Directory.CreateDirectory(full, FolderMode);
        File.SetUnixFileMode(full, FolderMode);
        return path;
    }

    /// <summary>Options that create a file owner-only from its first byte, so it is never readable by others, not even briefly.</summary>
    public static FileStreamOptions Create(System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Takes group and other access from every file and folder under <paramref name="root"/>, the
    /// root included: files written before the rule, or by a library that does not ask. Links are not followed.
    /// </summary>
    public static void TightenTree(string root)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(root)) return;
        Tighten(new DirectoryInfo(root));
    }

    [UnsupportedOSPlatform("windows")]
    private static void Tighten(DirectoryInfo folder)
    {
        Restrict(folder, FolderMode);
        IEnumerable<FileSystemInfo> entries;
        try { entries = folder.EnumerateFileSystemInfos(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var entry in entries)
        {
            if (entry.LinkTarget is not null) continue;
            if (entry is DirectoryInfo sub) Tighten(sub);
            else Restrict(entry, FileMode);
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void Restrict(FileSystemInfo entry, UnixFileMode allowed)
    {
        try
        {
            var mode = entry.UnixFileMode;
            if ((mode & ~allowed) != 0) entry.UnixFileMode = mode & allowed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
