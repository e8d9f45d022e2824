namespace OrvFramework;

/// <summary>One note of a lane: its 1-based number, when it spawns and when it reaches the hit line (seconds of the level's music).</summary>
public sealed class NoteEvent
{
    public float Id;

    /// <summary>Spawn time: the hit time less the lane's travel time.</summary>
    public float StartSample;

    /// <summary>Hit time.</summary>
    public float EndSample;
}
