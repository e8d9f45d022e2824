namespace OrvFramework;

/// <summary>Keys of the scene-item pools.</summary>
public static class PoolId
{
    /// <summary>The rhythm game's notes.</summary>
    public const byte Node = 1;

    /// <summary>List items of forms.</summary>
    public const byte UIItem = 2;
}
