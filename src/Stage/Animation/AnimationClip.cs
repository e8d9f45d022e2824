using Stage.Assets;

namespace Stage.Animation;

/// <summary>A sprite-frame animation: frames shown one after another at a fixed rate, once or looping.</summary>
public sealed class AnimationClip
{
    /// <summary>The frames in order; a null frame shows no sprite.</summary>
    public List<Sprite?> Frames { get; set; } = new();

    /// <summary>Frames per second; a clip whose rate is not positive holds its first frame and never ends.</summary>
    public float FrameRate { get; set; } = 12f;

    /// <summary>True starts over after the last frame; false holds the last frame and ends.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds the frames take once through; 0 for a clip that cannot play.</summary>
    public double Length => CanPlay ? Frames.Count / (double)FrameRate : 0;

    internal bool CanPlay => Frames.Count > 0 && FrameRate > 0 && float.IsFinite(FrameRate);

    /// <summary>Index of the frame shown <paramref name="time"/> seconds into the clip (looping or held at the end).</summary>
    public int FrameAt(double time)
    {
        if (!CanPlay || time <= 0) return 0;
        // A hair of slack so a frame starts on the step that reaches its time, despite rounding in the sum.
        var index = (long)Math.Floor(time * FrameRate + 1e-6);
        return Loop ? (int)(index % Frames.Count) : (int)Math.Min(index, Frames.Count - 1);
    }
}
