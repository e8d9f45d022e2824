namespace OrvFramework;

/// <summary>One scene-item pool as configured in the scene.</summary>
public sealed class SceneObjectPoolEntity
{
    /// <summary>Key of the pool (<see cref="OrvFramework.PoolId"/>).</summary>
    public byte PoolId;

    /// <summary>Name of the pool and of its group node.</summary>
    public string PoolName = "";

    /// <summary>Trim idle instances.</summary>
    public bool CullDespawned = true;

    /// <summary>Idle instances kept per template before trimming starts.</summary>
    public int CullAbove = 5;

    /// <summary>Seconds between trimming passes.</summary>
    public int CullDelay = 2;

    /// <summary>Instances destroyed per trimming pass at most.</summary>
    public int CullMaxPerPass = 2;

    /// <summary>The live pool; one placed in the scene beforehand is replaced when the pools are built.</summary>
    public SpawnPool? Pool;
}
