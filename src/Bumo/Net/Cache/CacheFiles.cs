namespace OrvFramework;

/// <summary>Folder names, extensions and the name check of the download cache's local files.</summary>
internal static class CacheFiles
{
    private static readonly char[] _forbidden = [.. Path.GetInvalidFileNameChars().Union(['/', '\\', ':', '\0'])];

    /// <summary>The category's remote and local folder: its name in lower case.</summary>
    public static string FolderName(AssetCategory category) => category.ToString().ToLowerInvariant();

    /// <summary>".jpg", ".mp3", ".json"; none for <see cref="AssetCategory.NONE"/>.</summary>
    public static string Extension(AssetCategory category) => category switch
    {
        AssetCategory.THUMB => ".jpg",
        AssetCategory.AUDIO => ".mp3",
        AssetCategory.SCORE => ".json",
        _ => "",
    };

    /// <summary>
    /// True for an address the cache may fetch: http and https, and a file URL only inside
    /// <paramref name="packagedRoot"/>, the app's own packaged media. Addresses come from the service,
    /// which must not be able to make the app read any other file of the machine.
    /// </summary>
    public static bool IsFetchable(string? url, string? packagedRoot)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return true;
        if (!uri.IsFile || uri.IsUnc || string.IsNullOrEmpty(packagedRoot)) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packagedRoot)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(uri.LocalPath).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// True for a plain file name. Names come from the service and from account data, so one that
    /// could leave its category folder (a separator, a drive, "." or "..") or is empty is refused.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(_forbidden) < 0;
}
