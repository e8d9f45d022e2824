namespace OrvFramework;

/// <summary>The per-level store; it holds nothing yet.</summary>
public sealed class LevelData
{
    public void Clear() { }

    public void Dispose() { }
}
