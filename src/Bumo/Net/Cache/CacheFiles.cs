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
    /// True for a plain file name. Names come from the service and from account data, so one that
    /// could leave its category folder (a separator, a drive, "." or "..") or is empty is refused.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(_forbidden) < 0;
}
