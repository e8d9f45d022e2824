namespace OrvFramework;

/// <summary>Kinds of packaged assets, each loaded from its own folder prefix of the resource component.</summary>
public enum ResourceCategory
{
    None = 0,
    UIForm = 1,
    UIItem = 2,
    UISource = 3,
    GamePrefab = 4,
    AudioEf = 5,
    AudioBg = 6,
}

/// <summary>Kinds of downloadable files.</summary>
public enum AssetCategory
{
    NONE = 0,
    THUMB = 1,
    AUDIO = 2,
    SCORE = 3,
}

/// <summary>A downloadable file: <see cref="Name"/> (no extension) keys its local copy, <see cref="Path"/> is where to fetch it.</summary>
public sealed class AssetEntity
{
    public string Name = "";
    public string Path = "";
    public AssetCategory Category;
}
