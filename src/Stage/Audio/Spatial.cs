using System.Numerics;

namespace Stage.Audio;

/// <summary>How a spatial source grows quieter with distance from the listener.</summary>
public enum RolloffMode
{
    /// <summary>Full volume up to the min distance, then min/distance (inverse distance), held from the max distance on.</summary>
    Logarithmic,
    /// <summary>Full volume up to the min distance, falling in a straight line to silence at the max distance.</summary>
    Linear,
}

/// <summary>The gain arithmetic of sources: distance attenuation, direction and the stereo balance.</summary>
internal static class Spatial
{
    /// <summary>Gain from 0 to 1 for a source <paramref name="distance"/> world units from the listener.</summary>
    public static float Attenuation(RolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        var min = Math.Max(minDistance, 1e-4f);
        var max = Math.Max(maxDistance, min);
        if (distance <= min) return 1f;
        return mode == RolloffMode.Linear
            ? max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f)
            : min / Math.Min(distance, max);
    }

    /// <summary>
    /// Pan from -1 (left) to 1 (right) of a source at <paramref name="offset"/> from the listener,
    /// in the listener's own axes: its side-to-side part of the direction; 0 when they coincide.
    /// </summary>
    public static float DirectionPan(Vector3 offset)
    {
        var length = offset.Length();
        return length < 1e-6f ? 0f : Math.Clamp(offset.X / length, -1f, 1f);
    }

    /// <summary>
    /// Left and right gains of <paramref name="gain"/> at <paramref name="pan"/>: a balance, so the centre
    /// plays both channels unchanged and panning towards one side lowers only the other side.
    /// </summary>
    public static (float Left, float Right) Balance(float gain, float pan) =>
        (pan > 0f ? gain * (1f - pan) : gain, pan < 0f ? gain * (1f + pan) : gain);
}
