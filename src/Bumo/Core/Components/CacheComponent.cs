namespace OrvFramework;

/// <summary>The download cache component (<c>GameEntry.Cache</c>).</summary>
public sealed class CacheComponent : OrvBaseComponent
{
    public CacheManager CacheManager { get; } = new();

    public override void ShutDown() { }
}

/// <summary>Fetches downloadable files and keeps their local copies.</summary>
public sealed class CacheManager : ManagerBase
{
}
